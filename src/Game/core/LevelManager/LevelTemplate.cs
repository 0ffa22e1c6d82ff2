using Domeworks.Engine;

namespace Torvin.LevelManager;

/// <summary>
/// The template of one level: the engine template that builds the level's object tree (its root
/// carries a <see cref="Level"/>), found by the level id of an order entry.
/// </summary>
public sealed class LevelTemplate
{
    public LevelTemplate(int levelID, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        LevelID = levelID;
        Template = template;
    }

    public int LevelID { get; }

    public Template Template { get; }

    public override string ToString() => $"{LevelID} ({Template.Name})";
}
