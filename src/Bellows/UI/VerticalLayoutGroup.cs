namespace Bellows.UI;

/// <summary>A column of children, first at the top.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}
