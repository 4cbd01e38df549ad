using Engine;
using Engine.Rendering;

namespace _Quib.Scripts;

/// <summary>Developer tool: a key gives every listed renderer a random mesh of its group.</summary>
public sealed class AvatarMeshRandomizer : Behaviour
{
    public Key randomizeKey = Key.F7;
    public List<MeshGroup> groups = new();

    protected override void Update()
    {
        if (!Host.Input.GetKeyDown(randomizeKey)) return;
        foreach (MeshGroup group in groups)
        {
            if (group.skinnedMeshRenderer is null || group.possibleMeshes.Count == 0) continue;
            int index = Host.Random.Range(0, group.possibleMeshes.Count);
            group.skinnedMeshRenderer.Mesh = group.possibleMeshes[index];
            Log.Info(group.skinnedMeshRenderer.Name + " " + index);
        }
    }
}

/// <summary>A renderer and the meshes it may wear.</summary>
public sealed class MeshGroup
{
    public MeshRenderer? skinnedMeshRenderer;
    public List<Mesh> possibleMeshes = new();
}
