namespace Bellows.Physics;

/// <summary>Base of the collision shapes. The physics world finds colliders through their objects.</summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private bool _enabled = true;

    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }
}
