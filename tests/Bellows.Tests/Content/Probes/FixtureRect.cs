using System.Numerics;

namespace Bellows.Tests.Content;

/// <summary>A transform subclass standing in for the UI's rect transform.</summary>
public class FixtureRect : Transform
{
    [SerializeField] private Vector2 _anchorMin = Vector2.Zero;

    public Vector2 anchorMin => _anchorMin;
}
