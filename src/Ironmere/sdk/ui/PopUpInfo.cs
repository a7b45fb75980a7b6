/*
 * Builds an information pop-up entirely in code, with no template to load. Show assembles the
 * object tree through Ui and Label, wires the button to the inherited Close, then hands the root
 * to the base class, which parents it to the pop-up canvas and stores the closed callback.
 * Pressing the button therefore ends in that callback, once.
 */
using System.Numerics;
using Bellows;
using Bellows.UI;

namespace VexaCore.UI;

/// <summary>
/// The service's information pop-up: a dimmed screen, a panel with a title, a body text and an OK
/// button that closes it. The game uses it to say that there is no internet connection.
/// </summary>
public sealed class PopUpInfo : PopUpBase
{
    public const string TITLE_TEXT = "No connection";
    public const string STANDARD_BODY_TEXT = "No internet connection is available. Please check your connection and try again.";
    public const string BUTTON_TEXT = "OK";

    [SerializeField] private Text? m_titleText;
    [SerializeField] private Text? m_bodyText;
    [SerializeField] private Button? m_closeButton;

    /// <summary>
    /// Empty rather than null while no body label has been assigned.
    /// </summary>
    public string BodyText => m_bodyText?.text ?? "";

    public Button? CloseButton => m_closeButton;

    /// <summary>Builds and shows the pop-up; <paramref name="overrideBodyText"/> replaces the standard text when given.</summary>
    public static PopUpInfo? Show(Action? closedCallback, string? overrideBodyText = null)
    {
        // Anchors from zero to one with zero size stretch the root over its whole parent, once
        // ShowPopup has attached it to the canvas.
        var root = Ui("PopUpInfo", null, Vector2.Zero, Vector2.One, Vector2.Zero);
        // Kept inactive while it is assembled, so that no component wakes before the labels and
        // the button are assigned.
        root.gameObject.SetActive(false);
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.6f);
        var popUp = root.gameObject.AddComponent<PopUpInfo>();

        var panel = Ui("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(860f, 620f));
        panel.gameObject.AddComponent<Image>().color = new Color(0.16f, 0.14f, 0.13f, 1f);

        // Positions are offsets from the panel's centre, whose height of 620 spans -310 to 310.
        // The title covers 140 to 260, the body -100 to 140 and the button -265 to -135, so a
        // taller body would run into the title.
        popUp.m_titleText = Label("Title", panel, new Vector2(0f, 200f), new Vector2(780f, 120f), 64, TITLE_TEXT);
        popUp.m_bodyText = Label("Body", panel, new Vector2(0f, 20f), new Vector2(780f, 240f), 44, overrideBodyText ?? STANDARD_BODY_TEXT);

        var button = Ui("CloseButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(360f, 130f));
        button.anchoredPosition = new Vector2(0f, -200f);
        button.gameObject.AddComponent<Image>().color = new Color(0.85f, 0.55f, 0.2f, 1f);
        popUp.m_closeButton = button.gameObject.AddComponent<Button>();
        popUp.m_closeButton.onClick.AddListener(popUp.Close);
        Label("Text", button, Vector2.Zero, new Vector2(360f, 130f), 52, BUTTON_TEXT);

        root.gameObject.SetActive(true);
        return ShowPopup<PopUpInfo>(root.gameObject, closedCallback);
    }

    /// <summary>
    /// Size is added to the anchored area: with equal anchors it is the actual size, with stretched
    /// ones a zero means an exact fit.
    /// </summary>
    private static RectTransform Ui(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent is not null) rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, int fontSize, string text)
    {
        var rt = Ui(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size);
        rt.anchoredPosition = position;
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.wrap = true;
        label.color = Color.white;
        // Text must not catch the pointer, since the button's label covers the whole button.
        label.raycastTarget = false;
        return label;
    }
}
