/*
 * Polls the level-complete screen after the frame's updates and writes its reward into a text
 * label, which Awake blanks so that nothing shows before the first positive amount.
 */
using System.Globalization;
using Bellows;
using Bellows.UI;

namespace Ironmere.UI;

/// <summary>Shows the reward a level-complete screen offers, once the screen has worked it out.</summary>
public class RewardLabel : Behaviour
{
    [SerializeField] private LevelCompleteScreen? m_screen = null;
    [SerializeField] private Text? m_label = null;
    [SerializeField] private string m_format = "+${0}";
    private long m_shown = -1;

    protected override void Awake()
    {
        if (!IsAlive(m_label)) m_label = GetComponent<Text>();
        if (IsAlive(m_label)) m_label!.text = "";
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(m_screen) || !IsAlive(m_label)) return;
        long amount = m_screen!.RewardAmount;
        // Zero or less counts as not ready, so the label keeps its present text.
        if (amount == m_shown || amount <= 0) return;
        m_shown = amount;
        m_label!.text = string.Format(CultureInfo.InvariantCulture, m_format, amount.ToString("#,##0", CultureInfo.InvariantCulture));
    }
}
