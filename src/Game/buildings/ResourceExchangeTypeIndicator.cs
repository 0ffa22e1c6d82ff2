using Domeworks.Engine;

/// <summary>The icon over a building that shows which resource it trades.</summary>
public class ResourceExchangeTypeIndicator : Component
{
    public Label? resourceTypeRenderer;

    public void ChangeResourceTypeImage(string? sprite)
    {
        if (resourceTypeRenderer is not null && !IsGone(resourceTypeRenderer)) resourceTypeRenderer.Icon = sprite;
    }
}
