using System.Numerics;
using Bellows;
using Bellows.UI;
using VexaCore.Utils;

namespace VexaUserInterface;

/// <summary>
/// The stack of full-screen pages under the root canvas. Pages are never kept: every push or replace
/// makes a fresh copy of a template, and every page that leaves the stack is switched off and
/// destroyed in the same call.
/// </summary>
public class ScreenManager : MonoSingleton<ScreenManager>
{
    private Canvas? m_canvas = null;
    private CanvasScaler? m_canvasScaler = null;
    private readonly Stack<Screen> m_screenStack = new();
    private readonly List<Screen> m_screensToDestory = new();

    protected override void Init() { }

    public void SetRootCanvas(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        m_canvas = canvas;
        m_canvasScaler = canvas.GetComponent<CanvasScaler>();
    }

    public Canvas? GetCanvas() => m_canvas;

    public Vector2 GetCanvasRefResolution() => IsAlive(m_canvasScaler) ? m_canvasScaler.referenceResolution : Vector2.Zero;

    public Vector2 GetCanvasResolution()
    {
        if (!IsAlive(m_canvas)) return Vector2.Zero;
        var rect = m_canvas.rectTransform.rect;
        return new Vector2(rect.width, rect.height);
    }

    public Stack<Screen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    public Screen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

    public Screen PushScreen(string screenDir, bool pushBehind = false, bool disablePreviousScreen = true)
        => PushScreen(GetScreenModel(screenDir), pushBehind, disablePreviousScreen);

    public Screen PushScreen(Screen screen, bool pushBehind = false, bool disablePreviousScreen = true)
    {
        var newScreen = CreateInstance(screen);
        var prevScreen = GetCurrentScreen();
        m_screenStack.Push(newScreen);
        if (pushBehind && IsAlive(prevScreen)) newScreen.transform.SetSiblingIndex(prevScreen.transform.GetSiblingIndex());
        DoScreenSwap(prevScreen, newScreen, disablePreviousScreen);
        return newScreen;
    }

    /// <summary>The new top after the pop, or null once the stack is empty. Popping an empty stack is an error and changes nothing.</summary>
    public Screen? PopScreen()
    {
        if (m_screenStack.Count == 0) throw new InvalidOperationException("PopScreen on an empty screen stack.");
        var popped = m_screenStack.Pop();
        var newTop = GetCurrentScreen();
        m_screensToDestory.Add(popped);
        DoScreenSwap(popped, newTop);
        return newTop;
    }

    public Screen ReplaceScreen(string screenDir, bool pushBehind = false)
        => ReplaceScreen(GetScreenModel(screenDir), pushBehind);

    public Screen ReplaceScreen(Screen screen, bool pushBehind = false)
    {
        var newScreen = CreateInstance(screen);
        var popped = m_screenStack.Count > 0 ? m_screenStack.Pop() : null;
        // Takes the old page's place in drawing order instead of going in front of everything.
        if (pushBehind && IsAlive(popped)) newScreen.transform.SetSiblingIndex(popped.transform.GetSiblingIndex());
        if (popped is not null) m_screensToDestory.Add(popped);
        m_screenStack.Push(newScreen);
        DoScreenSwap(popped, newScreen);
        return newScreen;
    }

    public Screen ReplaceAllScreens(string screenDir) => ReplaceScreenAtStackLevel(GetScreenModel(screenDir), 0);

    public Screen ReplaceAllScreens(Screen screen) => ReplaceScreenAtStackLevel(screen, 0);

    public void ReplaceScreenAtStackLevel(string screenDir, int stackLevel)
        => ReplaceScreenAtStackLevel(GetScreenModel(screenDir), stackLevel);

    /// <summary>Keeps the bottom <paramref name="stackLevel"/> pages and puts a new one on them.</summary>
    public Screen ReplaceScreenAtStackLevel(Screen screen, int stackLevel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(stackLevel);
        var newScreen = CreateInstance(screen);
        var prevScreen = GetCurrentScreen();
        while (m_screenStack.Count > stackLevel) m_screensToDestory.Add(m_screenStack.Pop());
        m_screenStack.Push(newScreen);
        DoScreenSwap(prevScreen, newScreen);
        return newScreen;
    }

    /// <summary>The template's page component; a path naming no page template is a programming error.</summary>
    private Screen GetScreenModel(string screenDir)
    {
        ArgumentNullException.ThrowIfNull(screenDir);
        var template = Resources.Load<GameObject>(screenDir);
        if (template is null) throw new ArgumentException($"No screen template at resource path '{screenDir}'.", nameof(screenDir));
        return template.GetComponent<Screen>()
            ?? throw new ArgumentException($"The template at resource path '{screenDir}' has no Screen component.", nameof(screenDir));
    }

    /// <summary>
    /// Everything that can fail is checked here, before the stack or any page changes. The copy is made
    /// while the previous page is still live, so a page stored active wakes up next to it.
    /// </summary>
    private Screen CreateInstance(Screen template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!IsAlive(template)) throw new ArgumentException("The screen template has been destroyed.", nameof(template));
        if (!IsAlive(m_canvas)) throw new InvalidOperationException("ScreenManager has no live root canvas; call SetRootCanvas before pushing screens.");
        return Instantiate(template, m_canvas.transform, worldPositionStays: false);
    }

    private void DoScreenSwap(Screen? prevScreen, Screen? newScreen, bool disablePreviousScreen = true)
    {
        if (IsAlive(prevScreen)) prevScreen.gameObject.SetActive(!disablePreviousScreen);
        if (IsAlive(newScreen)) newScreen.gameObject.SetActive(true);
        // Destroying only marks the pages: they stop drawing and updating at once and go at the end of
        // the frame, so a page taken from below the old top needs no switching off of its own.
        foreach (var leaving in m_screensToDestory)
        {
            if (IsAlive(leaving)) Destroy(leaving.gameObject);
        }
        m_screensToDestory.Clear();
    }
}
