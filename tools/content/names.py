#!/usr/bin/env python3
"""Writes content/Resources/Names/OpponentNames.json: the opponent names of the rankings kit.

The general list holds first names and nicknames in Latin, Chinese, Japanese and Korean script; the
restricted list only Latin-script names and player-style nicknames. Both lists repeat a few common
names, as a crowd of players would. Run it after changing the lists; the JSON is committed.
"""
import json
import pathlib

LATIN = """
Ada Aiden Alba Alec Alfie Alma Amara Ambrose Anika Ansel Archie Aria Arlo Astrid Aurora Axel Basil Bea
Bellamy Benno Bianca Bodhi Bram Bruno Cade Calla Calum Camila Carys Cassian Cleo Clem Colette Conall
Cora Cosmo Dalia Dante Dara Darius Della Dex Dion Dora Eamon Edda Edie Eliot Elke Elsa Emeric Enzo Esme
Ettore Evander Ezra Fabian Faye Felix Fenna Finn Fleur Florin Freya Gael Gemma Gideon Greta Gus Hale
Hana Hugo Ida Idris Ilse Imre Ines Iris Ivo Jasper Jem Joss Juno Kai Kaja Kasimir Kenzo Kit Lark Lars
Leif Lena Leni Levi Lina Linus Lola Lorcan Luca Lumi Mabel Maeve Magnus Maia Malo Marek Margo Matteo
Milo Mira Nell Nico Nika Nils Noor Odile Olek Orla Oscar Otto Paloma Pax Pia Pim Quentin Quill Rafa
Remy Rhea Rina Rio Roisin Roman Rosa Rune Sacha Saoirse Sela Silas Sol Suvi Tamsin Tavi Teo Thea Tilda
Tobin Tove Uma Ulla Vida Vito Wren Xander Yara Yusuf Zara Zeno Zofia Zuri
Ace Blaze Bolt Chip Comet Dash Drift Ember Flash Flint Fox Ghost Jinx Lucky Maverick Nova Pixel Rocket
Scout Spark Storm Turbo Viper Zippy Rusty Sunny Biscuit Pepper Mango Noodle Pickles Waffles Sprout Tank
Bear Moose Otter Badger Wolfie Hawk Raven Sparrow
"""

CHINESE = """
小明 小红 小龙 阿强 阿华 阿杰 建国 志强 伟 芳 娜 敏 静 丽 强 磊 军 洋 勇 艳 杰 娟 涛 明 超 秀英 霞 平
刚 桂英 玲 婷 浩然 子轩 雨涵 欣怡 梓涵 诗琪 宇航 晨曦 思远 嘉怡 俊杰 雅婷 天佑 文博 嘉豪 晓东 海燕
美玲 志明 春花 国华 龙飞 凤英 云飞 小虎 阿宝 胖虎 飞鸟 星辰 风行 铁柱
"""

JAPANESE = """
さくら はると ゆい そうた あおい ひなた れん ゆうと みお りく こはる かいと ひまり そら めい
たくみ あかり ゆうな けんた まこと サクラ ハルト ユイ ケンジ アキラ ナオミ リョウ ミサキ タロウ
ユキ ヒロシ カズキ マリ ショウ エミ 陽翔 結衣 蒼 大翔 美咲 健太 翔太 愛 拓海 七海 颯 湊 陽菜 蓮 翼
悠真 凛 葵 優斗 真央 大輝 千尋 光 琴音 直樹
"""

KOREAN = """
민준 서연 지훈 서윤 도윤 지우 하준 하은 시우 수아 예준 지민 주원 서현 건우 민서 현우 채원 유준 다은
준서 지유 우진 윤서 선우 예은 연우 하윤 정우 소율 승현 민지 태현 수빈 재민 은서 동현 가은 성민
유나 현준 나은 지호 서아 은우 예린 준호 다인 상훈 미진 영수 영희 철수 순자 길동 보람 한별 슬기
다솜 초롱
"""

RESTRICTED_NAMES = """
Abel Adele Adrian Agnes Albert Alice Amos Andre Angela Anton April Arthur Audrey Barry Beatrix Becca
Benji Bernard Beth Billie Blake Bonnie Boris Brenda Brooke Caleb Carla Carmen Cecil Celia Chad Chester
Chloe Clara Clark Cody Connie Curtis Daisy Dale Dana Daphne Dean Derek Diana Dolly Donna Doug Duncan
Edgar Edith Elena Ella Elmer Emil Enid Eric Erin Ernie Eva Fern Flora Frank Fred Gail Gary Gina Glen
Gloria Grant Gwen Hank Harriet Hazel Heidi Helga Henry Holly Ike Irene Ivan Ivy Jack Jade Jake Janet
Jay Jill Joel Judy June Karl Kate Keith Kim Kurt Lacey Lance Laura Lenny Lily Lloyd Lucy Luke Mack
Mandy Marco Mavis Max Megan Mick Molly Myra Nadia Ned Nina Noel Norma Olive Omar Opal Owen Pam Pat Paul
Pearl Penny Percy Phil Polly Quinn Ralph Ray Reed Rita Rob Rory Ross Ruby Russ Ruth Sadie Sam Sid
Sonia Stan Stella Sue Ted Tess Tina Toby Troy Val Vera Vic Violet Wade Walt Wanda Wes Willa Yvonne Zack
""".split()

RESTRICTED_NICKS = """
xX_Blade_Xx Sn1per K.O. Dr.Zoom Mr.Fuzz Ms.Quick Capt.Anchor Lil.Bit NoScope99 Pwn3d GG_EZ Lag.Master
Turbo88 Zer0 Glitch42 Frag.Out R3x TheRookie Rookie01 ProGamer7 N00b.Slayer Ace.High Bit.Crusher
Byte99 Cyb3r Dark.Comet DeadEye Dr4gon Echo.7 F1nn FastLane FlashBang Gh0st_Runner H4wk HeadHunter
IceMan.2 J3ster KillSwitch L33t Lucky7 M4verick Neon.Cat Ninja_X Omega.1 P1xel Quick.Draw R0gue
ShadowFox Silent.Sam3 Sk8r Sp33dy T1tan Thunder.Z Vortex99 W1zard X.Ray Yeti42 Zapp.B Ban4na
Cookie.Crumb Donut3 Egg.Head Froggy99 Giga.Byte Hotdog7 Jelly.Bean Kiwi22 Lemon.Drop MeatBall
Nacho.Grande Pancake4 Pretzel.X Pudding11 Tofu.Boy Waffle.Iron Zucchini8 Alpha.Dog Beta.Max Gamma.Ray
Delta9 Sigma.Boy Kappa123 Theta.Wave Rho.Dent
Boss.Level 1UP.Jim Combo4 Crit.Hit Dodge.Roll Loot.Goblin Mana.Pot Respawn3 Speed.Run Top.Frag Xp.Farmer Zerg.Rush Ctrl.Alt
""".split()

# The common names that turn up twice in a crowd.
GENERAL_REPEATS = 70
RESTRICTED_REPEATS = 10


def main():
    general = LATIN.split() + CHINESE.split() + JAPANESE.split() + KOREAN.split()
    restricted = RESTRICTED_NAMES + RESTRICTED_NICKS
    for name, items in (("general", general), ("restricted", restricted)):
        seen = set()
        for item in items:
            assert item not in seen, f"{name}: {item} twice"
            seen.add(item)
    # Spread the repeats through the list rather than bunching them at the end.
    general = weave(general, GENERAL_REPEATS)
    restricted = weave(restricted, RESTRICTED_REPEATS)
    doc = {"$type": "OpponentNameLists", "general": general, "restricted": restricted}
    out = pathlib.Path(__file__).resolve().parents[2] / "content" / "Resources" / "Names" / "OpponentNames.json"
    out.write_text(json.dumps(doc, ensure_ascii=False, indent=1) + "\n", encoding="utf-8")
    print(f"{out}: general {len(general)} ({len(set(general))} distinct), restricted {len(restricted)} ({len(set(restricted))} distinct)")


def weave(names, repeats):
    step = len(names) // repeats
    result = []
    picked = [names[i * step + 3] for i in range(repeats)]
    for i, name in enumerate(names):
        result.append(name)
        if i % step == step - 1 and picked:
            result.append(picked.pop(0))
    result.extend(picked)
    return result


if __name__ == "__main__":
    main()
