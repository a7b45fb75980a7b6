namespace Bellows.Desktop.Ui;

/// <summary>Draws every enabled canvas of the world on top of the 3D view.</summary>
public sealed class CanvasPainter : IDisposable
{
    public CanvasPainter(string contentRoot)
    {
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }

    /// <summary>Called inside the frame's drawing, after the 3D pass, in screen space.</summary>
    public void Draw(World world)
    {
    }

    public void Dispose()
    {
    }
}
