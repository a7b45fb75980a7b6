/*
 * Builds small UI scenes for tests inside a test world whose display size is fixed when the
 * fixture is constructed. A test normally makes a canvas, adds a scaler or event system if it
 * needs one, then hangs elements under the canvas. The element helpers are layered: Button goes
 * through Box, and Box goes through Rect, which alone creates the object and writes its layout.
 * Disposing the fixture disposes the world.
 */
using System.Numerics;
using Bellows.Testing;
using Bellows.UI;

namespace Bellows.Tests.UI;

/// <summary>A test world with a display size and helpers that build UI in code.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1000, int height = 500)
    {
        World = new TestWorld();
        World.World.DisplayState.Resize(width, height);
    }

    public TestWorld World { get; }

    /// <summary>
    /// Looked up from the current world on each access; the fixture keeps no reference of its own.
    /// </summary>
    public UiSystem Ui => UiSystem.For(World.World);

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public CanvasScaler Scaler(Canvas canvas, Vector2 reference, float match)
    {
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = reference;
        scaler.matchWidthOrHeight = match;
        return scaler;
    }

    public EventSystem Events() => new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>()!;

    /// <summary>A UI object under a parent, placed by anchors, pivot, position and size.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        // The parent is set before the layout values, so the numbers the caller gave are written
        // last and nothing done by reparenting can replace them.
        rt.SetParent(parent.transform, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        // With anchors and pivot all at zero, as Box passes them, this is the lower-left corner:
        // position (10, 20) and size (100, 50) cover x 10 to 110 and y 20 to 70.
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A box of a given size whose lower-left corner sits at a point of its parent.</summary>
    public static RectTransform Box(string name, Component parent, float x, float y, float width, float height, params Type[] components)
        => Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height), components);

    public static Button Button(string name, Component parent, float x, float y, float width, float height)
        => Box(name, parent, x, y, width, height, typeof(Image), typeof(Button)).GetComponent<Button>()!;

    public void Dispose() => World.Dispose();
}
