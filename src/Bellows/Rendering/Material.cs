namespace Bellows.Rendering;

/// <summary>How a surface is drawn: a shader by name, a colour and named properties.</summary>
public class Material : Asset
{
    public string shader = "Lit";
    public Color color = Color.white;
}
