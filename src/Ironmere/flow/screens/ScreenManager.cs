using System.Numerics;
using Bellows;
using Bellows.UI;
using VexaCore.Utils;

namespace VexaUserInterface;

/// <summary>The stack of full-screen pages under the root canvas. Skeleton: filled in by its own change.</summary>
public class ScreenManager : MonoSingleton<ScreenManager>
{
    private Canvas? m_canvas = null;
    private CanvasScaler? m_canvasScaler = null;
    private readonly Stack<Screen> m_screenStack = new();
    private readonly List<Screen> m_screensToDestory = new();

    protected override void Init() { }

    public void SetRootCanvas(Canvas canvas) => throw new NotImplementedException();
    public Canvas? GetCanvas() => m_canvasScaler is null ? m_canvas : m_canvas;
    public Vector2 GetCanvasRefResolution() => throw new NotImplementedException();
    public Vector2 GetCanvasResolution() => throw new NotImplementedException();
    public Stack<Screen> GetScreenStack() => m_screenStack;
    public int GetScreenStackCount() => m_screenStack.Count;
    public Screen? GetCurrentScreen() => throw new NotImplementedException();
    public Screen PushScreen(string screenDir, bool pushBehind = false, bool disablePreviousScreen = true) => throw new NotImplementedException();
    public Screen PushScreen(Screen screen, bool pushBehind = false, bool disablePreviousScreen = true) => throw new NotImplementedException();
    public Screen? PopScreen() => throw new NotImplementedException();
    public Screen ReplaceScreen(string screenDir, bool pushBehind = false) => throw new NotImplementedException();
    public Screen ReplaceScreen(Screen screen, bool pushBehind = false) => throw new NotImplementedException();
    public Screen ReplaceAllScreens(string screenDir) => throw new NotImplementedException();
    public Screen ReplaceAllScreens(Screen screen) => throw new NotImplementedException();
    public void ReplaceScreenAtStackLevel(string screenDir, int stackLevel) => throw new NotImplementedException();
    public Screen ReplaceScreenAtStackLevel(Screen screen, int stackLevel) => throw new NotImplementedException();
}
