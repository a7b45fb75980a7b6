using Bellows;
using Bellows.UI;

namespace Ironmere.UI;

/// <summary>Shows its object's backdrop image only while the watched label has something to say.</summary>
public class TextBackdrop : Behaviour
{
    [SerializeField] private Text? m_text = null;
    private Image? m_image;

    protected override void Awake() => m_image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (!IsAlive(m_image)) return;
        bool show = IsAlive(m_text) && !string.IsNullOrEmpty(m_text!.text);
        if (m_image!.enabled != show) m_image.enabled = show;
    }
}
