/// <summary>Kinds of users an interaction area may accept, as a bit set.</summary>
[Flags]
public enum InteractionAreaUserType
{
    Nothing = 0,
    Player = 1,
    Worker = 2,
}

/// <summary>Something that can stand in an interaction area; the astronaut is the only one in the game.</summary>
public interface IInteractionAreaUser
{
    InteractionAreaUserType InteractionAreaUserType { get; }
}
