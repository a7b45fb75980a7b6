/*
 * Font weight passed to text measurers; FixedAdvanceTextMeasurer gives both the same metrics.
 */
namespace Bellows.UI;

public enum FontStyle
{
    Normal,
    Bold,
}
