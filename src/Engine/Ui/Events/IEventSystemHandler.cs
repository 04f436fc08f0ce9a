namespace Engine.Ui.Events;

/// <summary>The common base of the pointer handler interfaces; components implement the specific ones.</summary>
public interface IEventSystemHandler;
