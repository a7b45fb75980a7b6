namespace Bellows.Tweening;

/// <summary>
/// Runs the tweens of one world in the frame's tween phase. Tweens are pooled cores in one dense list;
/// ended ones leave the list in the compaction that every pass does, so starting, running and ending
/// tweens allocates nothing once the pool and the list have grown to the game's peak.
/// Beside the list runs a second array with a copy of what a plain local move or scale, or a plain float
/// tween, needs per step, so the common step reads two dense entries and what it writes instead of the
/// pooled core; the copy is made after a step of the general path and dropped whenever anything else
/// touches the tween. It holds no references, so the start and end of tweens never clear or copy it.
/// </summary>
internal sealed partial class TweenRunner
{
    // Elapsed time is summed from float frame times; this keeps an exact stepped clock (ten steps of
    // 0.1 s) from missing the end of a 1 s tween by a rounding hair.
    private const double Epsilon = 1e-5;

    private readonly World _world;
    private Entry[] _active = new Entry[64];
    private FastData[] _fast = new FastData[64];
    private int _count;
    private TweenCore[] _pool = new TweenCore[64];
    private int _poolCount;
    private int _rebuildStamp;
    /// <summary>
    /// Above 0 while the pass or a kill walks the list by index: entries then stay where they are until
    /// the pass compacts the list.
    /// </summary>
    private int _walking;

    private TweenRunner(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Tweens, Update);
    }

    public static TweenRunner For(World world) => world.TweenRunner ??= world.GetService(static w => new TweenRunner(w));

    public static TweenRunner Current => World.Current?.TweenRunner ?? For(World.Require());

    public static TweenRunner? Find() => World.Current is { } w ? w.TweenRunner ?? w.FindService<TweenRunner>() : null;

    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (_active[i].Core is { Live: true, Parent: null }) n++;
            }
            return n;
        }
    }
}
