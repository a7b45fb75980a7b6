using System.Globalization;
using System.Text;
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaCore;
using VexaCore.Utils;

namespace Ironmere.UI;

/// <summary>
/// Tells the player where they are: the format gets the level and stage counted from 1, the level's
/// stage count and the soldiers of the loaded stage still waiting for a weapon. Rewritten only when one
/// of them changes.
/// </summary>
public class ProgressLabel : Behaviour
{
    [SerializeField] private Text? m_label = null;
    [SerializeField] private string m_format = "Level {0} \u00b7 Stage {1} of {2}";
    private SoldierManager? m_column;
    private float m_nextColumnSearch;
    private int m_level = -1, m_stage = -1, m_stages = -1, m_waiting = -1;
    // The text is formatted into a kept buffer with kept arguments: the label changes with every soldier
    // served, and only the new text itself is made then.
    private CompositeFormat? m_parsed;
    private string? m_parsedFrom;
    private char[] m_buffer = new char[64];
    private readonly Count m_levelArg = new(), m_stageArg = new(), m_stagesArg = new(), m_waitingArg = new();
    private readonly object?[] m_args;

    public ProgressLabel() => m_args = [m_levelArg, m_stageArg, m_stagesArg, m_waitingArg];

    protected override void Awake()
    {
        if (!IsAlive(m_label)) m_label = GetComponent<Text>();
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (!IsAlive(m_label) || Lattice.Instance.m_gameCoreAccess is not { } gameCore) return;
        var progress = gameCore.ProgressManager;
        int level = progress.GetCurrentLevel();
        int stage = progress.GetCurrentStage();
        int stages = MonoSingleton<LevelManager>.Exist ? LevelManager.Instance!.CurrentLevelSize() : 0;
        // The column belongs to the stage scene, so a stage change brings a new one to find; between
        // stages there is none, and a search over every object each frame would be wasted.
        if (!IsAlive(m_column) && Time.unscaledTime >= m_nextColumnSearch)
        {
            m_column = FindObjectOfType<SoldierManager>();
            m_nextColumnSearch = Time.unscaledTime + 0.25f;
        }
        int waiting = IsAlive(m_column) ? m_column!.Soldiers.Count : 0;
        if (level == m_level && stage == m_stage && stages == m_stages && waiting == m_waiting) return;
        m_level = level;
        m_stage = stage;
        m_stages = stages;
        m_waiting = waiting;
        if (m_parsed is null || !ReferenceEquals(m_parsedFrom, m_format))
        {
            m_parsed = CompositeFormat.Parse(m_format);
            m_parsedFrom = m_format;
        }
        m_levelArg.Value = level + 1;
        m_stageArg.Value = stage + 1;
        m_stagesArg.Value = stages;
        m_waitingArg.Value = waiting;
        int written;
        while (!m_buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, m_parsed, out written, m_args))
            m_buffer = new char[m_buffer.Length * 2];
        m_label!.SetText(m_buffer.AsSpan(0, written));
    }

    /// <summary>A number handed to the format as an argument the label keeps: it writes itself as the number would, format and all.</summary>
    private sealed class Count : ISpanFormattable
    {
        public int Value;

        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
            => Value.TryFormat(destination, out charsWritten, format, provider);

        public string ToString(string? format, IFormatProvider? formatProvider) => Value.ToString(format, formatProvider);

        public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
    }
}
