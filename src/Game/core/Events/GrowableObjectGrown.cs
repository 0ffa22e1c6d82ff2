using Torvin.EventManager;

/// <summary>A growable object finished its grow animation.</summary>
public class GrowableObjectGrown : AEvent<GrowableObject>
{
}
