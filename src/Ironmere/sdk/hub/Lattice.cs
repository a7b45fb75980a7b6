using Bellows;

namespace VexaCore;

/// <summary>
/// The service hub: one access object per service, installed by the service layer's start-up before
/// the first game scene of a run. Game code only reads them. The audio and haptics rows are declared
/// with those services (services/audio, services/haptics), which sit above the hub.
/// </summary>
public sealed partial class Lattice
{
    public AdsAccess m_adsAccess = null!;
    public AnalyticsAccess m_analyticsAccess = null!;
    public AttributionAccess m_attributionAccess = null!;
    public CoreAccess m_coreAccess = null!;
    private static readonly PerWorld<Lattice?> s_instance = new();
    public CrossPromotionAccess m_crossPromotionAccess = null!;
    public GDPRAccess m_gdprAccess = null!;
    public GameCoreAccess m_gameCoreAccess = null!;
    public MarketAccess m_marketAccess = null!;
    public RatingAccess m_ratingAccess = null!;

    private Lattice() { }

    public static Lattice Instance => s_instance.Value ??= new Lattice();

    /// <summary>Whether the service layer's start-up has run in this world (the saved values are reachable).</summary>
    public static bool IsStarted => Instance.m_coreAccess is not null;

    public static AdsAccess Ads => Require(Instance.m_adsAccess);
    public static AnalyticsAccess Analytics => Require(Instance.m_analyticsAccess);
    public static AttributionAccess Attribution => Require(Instance.m_attributionAccess);
    public static CoreAccess Core => Require(Instance.m_coreAccess);
    public static CrossPromotionAccess CrossPromotion => Require(Instance.m_crossPromotionAccess);
    public static GDPRAccess GDPR => Require(Instance.m_gdprAccess);
    public static GameCoreAccess GameCore => Require(Instance.m_gameCoreAccess);
    public static MarketAccess Market => Require(Instance.m_marketAccess);
    public static RatingAccess Rating => Require(Instance.m_ratingAccess);

    /// <summary>True once the start-up has installed the access objects for the running world.</summary>
    public static bool IsInstalled => s_instance.Value?.m_coreAccess is not null;

    internal void InitialiseAdsLattice(AdsAccess access) => m_adsAccess = access;
    internal void InitialiseAnalyticsLattice(AnalyticsAccess access) => m_analyticsAccess = access;
    internal void InitialiseAttributionLattice(AttributionAccess access) => m_attributionAccess = access;
    internal void InitialiseCoreLattice(CoreAccess access) => m_coreAccess = access;
    internal void InitialiseCrossPromotionLattice(CrossPromotionAccess access) => m_crossPromotionAccess = access;
    internal void InitialiseGDPRLattice(GDPRAccess access) => m_gdprAccess = access;
    internal void InitialiseGameCoreLattice(GameCoreAccess access) => m_gameCoreAccess = access;
    internal void InitialiseMarketLattice(MarketAccess access) => m_marketAccess = access;
    internal void InitialiseRatingLattice(RatingAccess access) => m_ratingAccess = access;

    internal static T Require<T>(T? access) where T : class
        => access ?? throw new InvalidOperationException(
            $"The service hub has no {typeof(T).Name}: the service layer's start-up (LatticeStartup.Run) must run before the hub is used.");
}
