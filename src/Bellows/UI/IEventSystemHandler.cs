namespace Bellows.UI;

/// <summary>Marks the pointer handler interfaces the event system looks for.</summary>
public interface IEventSystemHandler { }
