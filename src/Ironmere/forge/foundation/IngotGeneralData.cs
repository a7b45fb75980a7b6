/*
 * Groups the serialized ingot values that ConfigParams exposes as IngotData, apart from its list
 * of Ingot kinds.
 */
using System.Numerics;
using Bellows.Rendering;

namespace Ironmere.Gameplay;

[Serializable]
public class IngotGeneralData
{
    public float MoveToConveyorDuration;
    public float Speed;
    public int MaxBlendShapeWeight;
    public Vector3 DefaultScale;
    public Vector3 RevealScale;
    /// <summary>
    /// Unset, a Quaternion is all zeros and not the identity, so the asset has to supply both
    /// rotations.
    /// </summary>
    public Quaternion SpawnRotation;
    public Quaternion RevealRotation;
    public float TravelDuration;
    public float ShowDuration;
    public int MoneyEarnedPerIgnotHit;
    public Vector3 PunchScale;
    public float ScaleDuration;
    public float ScaleDelay;
    /// <summary>Index 0 is the fresh ingot; every non-final hit moves one along.</summary>
    public List<Material> HitMaterials = new();
}
