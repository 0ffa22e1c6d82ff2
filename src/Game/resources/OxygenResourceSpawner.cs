using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Scatters oxygen items once over a ring around the planet's centre when it is created: new objects from the
/// template (not from the pool), activated at once. The shipped planets place their oxygen from their laid-out
/// data instead, so a gathered bubble stays gathered; this serves planets without a layout.
/// </summary>
public class OxygenResourceSpawner : Component
{
    public Template? oxygenResourceTemplate;
    public int spawnAmount;
    public bool canSpawn;
    public float domeInitialRadius;
    public float maxRadius;
    public Transform? oxygenResourcesHolder;

    protected override void Awake()
    {
        if (!canSpawn) return;
        if (oxygenResourceTemplate is null)
        {
            Log.Error($"OxygenResourceSpawner '{Name}': no oxygen template; nothing is scattered.");
            return;
        }

        var world = SceneObject.World ?? World.Current;
        var holder = oxygenResourcesHolder is not null && !oxygenResourcesHolder.SceneObject.IsDestroyed ? oxygenResourcesHolder : null;
        for (var i = 0; i < spawnAmount; i++)
        {
            var angle = RandomSource.Range(0f, 360f) * MathX.Deg2Rad;
            var distance = domeInitialRadius < maxRadius ? RandomSource.Range(domeInitialRadius, maxRadius) : domeInitialRadius;
            var position = distance * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var item = world.Instantiate(oxygenResourceTemplate, position, Quaternion.Identity, holder);
            item.GetComponent<Collectable>()?.SetActive(true);
        }
    }
}
