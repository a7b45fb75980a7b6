using System.Numerics;
using Bellows;
using Bellows.UI;
using VexaCore.Utils;

namespace VexaCore.UI;

/// <summary>The pop-ups' own canvas, drawn above every screen, surviving scene loads.</summary>
public sealed class PopUpCanvas : MonoSingleton<PopUpCanvas>
{
    /// <summary>Above any screen canvas the game authors.</summary>
    public const int SORTING_ORDER = 1000;

    public static readonly Vector2 REFERENCE_RESOLUTION = new(1080f, 1920f);
    public const float MATCH_WIDTH_OR_HEIGHT = 0.6f;

    protected override void Init()
    {
        if (gameObject.transform is not RectTransform)
        {
            Log.Error("The pop-up canvas needs a UI object.", this);
            return;
        }
        var canvas = gameObject.GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SORTING_ORDER;
        var scaler = gameObject.GetComponent<CanvasScaler>() ?? gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = REFERENCE_RESOLUTION;
        // As the screens' canvases scale, so the pop-ups keep their size against the screens in a window
        // of any shape: by width when narrower than the reference, between width and height when wider.
        scaler.matchWidthOrHeight = MATCH_WIDTH_OR_HEIGHT;
        scaler.fitWidthWhenNarrower = true;
        if (EngineObject.FindObjectOfType<EventSystem>() is null)
            new GameObject("EventSystem", typeof(EventSystem)).transform.SetParent(transform, false);
    }

    /// <summary>The canvas of the running world, made (as a UI object) on first use.</summary>
    public static PopUpCanvas Get()
    {
        if (!Exist && EngineObject.FindObjectOfType<PopUpCanvas>() is null)
        {
            var go = new GameObject("PopUpCanvas", typeof(RectTransform));
            go.SetActive(false);
            go.AddComponent<PopUpCanvas>();
            go.SetActive(true);
        }
        return Instance ?? throw new InvalidOperationException("The pop-up canvas could not be made.");
    }
}
