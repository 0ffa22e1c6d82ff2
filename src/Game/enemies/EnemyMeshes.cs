/// <summary>Mesh keys of the creatures; the front end builds and poses a low-poly figure for each.</summary>
public static class EnemyMeshes
{
    /// <summary>The small, quick one: a low six-eyed crawler with mandibles, about 0.8 high (its template draws it a fifth larger), facing +Z.</summary>
    public const string Crawler = "enemy/crawler";

    /// <summary>The big one: a hunched, horned brute on two legs with heavy arms, about 1.9 high, facing +Z.</summary>
    public const string Brute = "enemy/brute";

    /// <summary>The burrow a spawn point marks on the ground: a dark, cracked mound, radius about 1.</summary>
    public const string Nest = "enemy/nest";
}
