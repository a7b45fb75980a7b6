namespace Bellows.Animation;

/// <summary>
/// One animated property of a clip: the object at <see cref="path"/> below the animator ("" for the animator's
/// own object, "Arm/Hand" for a descendant) and the property name (see <see cref="AnimationClip"/>).
/// </summary>
public sealed class AnimationClipCurve
{
    public string path = "";
    public string property = "";
    public AnimationCurve curve = new();
}
