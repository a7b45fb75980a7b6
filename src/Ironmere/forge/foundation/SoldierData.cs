/*
 * Groups the serialized soldier values that ConfigParams exposes as SoldierData; unset vectors and
 * rotations are all zeros.
 */
using System.Numerics;

namespace Ironmere.Gameplay;

[Serializable]
public class SoldierData
{
    public Vector3 ParentPosition;
    public float MoveAheadDuration;
    public float RunDuration;
    public Vector3 MoveAheadOffset;
    public float AnimationCrossFadeDuration;
    public float WalkTweenDelay;
    public Quaternion WaitRotation;
    public Quaternion DefaultRotation;
    public float RotationDuration;
}
