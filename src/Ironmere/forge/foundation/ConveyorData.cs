using System.Numerics;

namespace Ironmere.Gameplay;

[Serializable]
public class ConveyorData
{
    /// <summary>Written to the belt material's "speed" property while it runs.</summary>
    public Vector4 ShaderSpeed;
}
