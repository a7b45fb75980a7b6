using Bellows.UI;

namespace Bellows.Testing;

/// <summary>Driving and reading the UI of a test world by object path.</summary>
public static class UiTesting
{
    /// <summary>
    /// Taps the centre of an active UI object (press in the next frame, release in the one after) and
    /// runs both frames, so the click's effects are visible on return. An event system must exist.
    /// </summary>
    public static void ClickUi(this TestWorld world, string path)
    {
        var rt = FindRect(world, path);
        if (EventSystem.current is null) throw new InvalidOperationException($"ClickUi('{path}'): there is no active EventSystem to deliver the click.");
        world.Tap(Centre(rt));
        world.Step(2);
    }

    /// <summary>The object's rectangle in screen pixels (origin bottom left) after an up-to-date layout.</summary>
    public static Rect ScreenRectOf(this TestWorld world, string path) => FindRect(world, path).screenRect;

    private static RectTransform FindRect(TestWorld world, string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"No active object at '{path}'.");
        if (go.transform is not RectTransform rt) throw new InvalidOperationException($"'{path}' is not a UI object: it has no RectTransform.");
        UiSystem.For(world.World).EnsureLayout();
        return rt;
    }

    // The middle of the rectangle itself, not of its bounding box, so rotated or pivoted elements are hit inside.
    private static System.Numerics.Vector2 Centre(RectTransform rt)
    {
        var c = rt.rect.center;
        var p = rt.TransformPoint(new System.Numerics.Vector3(c, 0f));
        return new System.Numerics.Vector2(p.X, p.Y);
    }
}
