using System.Numerics;

/// <summary>Something a virtual control drives.</summary>
public interface IVirtualControllable
{
    void ControlChanged(Vector2 offset);

    void ControlStop();

    void ControlStart();
}
