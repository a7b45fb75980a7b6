using System.Numerics;

namespace Ironmere.Gameplay;

[Serializable]
public class BlackSmithData
{
    /// <summary>Blend weight one hit removes, by the striking blacksmith's hammer level.</summary>
    public int[] HitPoints = [];
    public float AnimationCrossFadeDuation;
    public float AnimationCoolDown;
    public float SpawnCoolDown;
    public Vector3 StartScale;
    public Vector3 SpawnPunchScale;
    public Vector3 UpgradePunchScale;
    public float ScaleDuration;
}
