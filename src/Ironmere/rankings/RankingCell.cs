/*
 * Copies one participant's name, points and rank into the texts and colours of a list row. Init
 * does all the writing and takes a zero-based position, from which the shown rank, the name size
 * and the icon colour are derived. It keeps no reference to the player, so a row changes only when
 * Init is called again, as the live ranking list does on the same cells. Unassigned texts and
 * images are skipped.
 */
using System.Globalization;
using Bellows;
using Bellows.UI;

namespace VexaGameplay;

/// <summary>One row of a ranking: name, points and position, coloured by position and by who it shows.</summary>
public class RankingCell : Behaviour
{
    /// <summary>The smallest size a shrinking name may reach; below it the lower rows stop being readable.</summary>
    public const int MIN_NAME_FONT_SIZE = 10;

    // Texts are kept per cell, so a live list that re-shows the same values formats nothing.
    private const int TEXT_CACHE_LIMIT = 256;

    [SerializeField] private string m_pointsFormat = "{0}pts";
    [SerializeField] private Image? m_background = null;
    [SerializeField] private Image? m_icon = null;
    [SerializeField] private Text? m_nameText = null;
    [SerializeField] private Text? m_pointsText = null;
    [SerializeField] private Text? m_positionText = null;
    /// <summary>
    /// Size taken off per row down the list; 0 keeps one size and a negative value makes lower rows
    /// larger.
    /// </summary>
    [SerializeField] private int m_fontSizeChangePerPosition = 0;
    [SerializeField] private bool m_colorLocalPlayerDifferent = false;
    [SerializeField] private Color m_otherBackgroundColor = new(0f, 0f, 0f, 1f);
    [SerializeField] private Color m_playeBackgroundrColor = new(0.5f, 0.5f, 0.5f, 1f);
    [SerializeField] private Color m_otherTextColor = new(0f, 0f, 0f, 1f);
    [SerializeField] private Color m_playerTextColor = new(0.5f, 0.5f, 0.5f, 1f);
    [SerializeField] private bool m_colorWinningPositions = true;
    [SerializeField] private Color m_firstColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    [SerializeField] private Color m_secondColor = new(0.5f, 0.5f, 0.5f, 1f);
    [SerializeField] private Color m_thirdColor = new(1f, 0f, 1f, 1f);
    [SerializeField] private Color m_normalColor = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Two caches, because the key is the number alone: 3 is "3pts" as points but "3" as a
    /// position.
    /// </summary>
    private readonly Dictionary<int, string> m_pointsTexts = new();
    private readonly Dictionary<int, string> m_positionTexts = new();

    public void Init(RankedPlayer player, int position)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (m_nameText is not null) m_nameText.text = player.Name;
        if (m_pointsText is not null) m_pointsText.text = Cached(m_pointsTexts, player.Points, m_pointsFormat);
        if (m_colorLocalPlayerDifferent)
        {
            // Both outcomes write a colour, so a reused cell drops the player's colours when it
            // shows someone else.
            if (m_background is not null) m_background.color = player.IsPlayer ? m_playeBackgroundrColor : m_otherBackgroundColor;
            if (m_nameText is not null) m_nameText.color = player.IsPlayer ? m_playerTextColor : m_otherTextColor;
        }
        if (m_positionText is not null) m_positionText.text = Cached(m_positionTexts, position + 1, "{0}");
        // Only the maximum is written and fontSize stays the base, so repeated calls do not shrink
        // the name further.
        if (m_nameText is not null) m_nameText.resizeTextMaxSize = NameFontSize(m_nameText.fontSize, position, m_fontSizeChangePerPosition);
        if (m_colorWinningPositions && m_icon is not null) m_icon.color = IconColor(position);
    }

    /// <summary>The name's largest size at a position: shrinking by the step per row, never below a readable size.</summary>
    public static int NameFontSize(int fontSize, int position, int changePerPosition)
    {
        // Computed as long so a large product cannot overflow. With size 30 and step 4, position 3
        // gives 18; position 6 gives 6, raised to 10.
        long size = fontSize - (long)position * changePerPosition;
        // A font authored below the minimum keeps its own size as the floor, so it is not
        // enlarged.
        int floor = Math.Min(fontSize, MIN_NAME_FONT_SIZE);
        return (int)Math.Clamp(size, floor, int.MaxValue);
    }

    public Color IconColor(int position) => position switch
    {
        0 => m_firstColor,
        1 => m_secondColor,
        2 => m_thirdColor,
        _ => m_normalColor,
    };

    private static string Cached(Dictionary<int, string> cache, int value, string format)
    {
        if (cache.TryGetValue(value, out var text)) return text;
        // Emptying the whole cache at the limit bounds its memory; later values are simply
        // formatted again.
        if (cache.Count >= TEXT_CACHE_LIMIT) cache.Clear();
        text = string.Format(CultureInfo.InvariantCulture, format, value);
        cache[value] = text;
        return text;
    }
}
