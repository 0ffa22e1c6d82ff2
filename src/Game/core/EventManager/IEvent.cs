namespace Torvin.EventManager;

/// <summary>Marks every event kind of the bus.</summary>
public interface IEvent
{
}
