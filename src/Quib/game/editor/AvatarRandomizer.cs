using Engine;

namespace _Quib.Scripts;

/// <summary>Developer tool: a key shows one random item of every group and hides the others.</summary>
public sealed class AvatarRandomizer : Behaviour
{
    public Key randomizeKey = Key.F8;
    public List<AvatarGroup> groups = new();

    protected override void Update()
    {
        if (!Host.Input.GetKeyDown(randomizeKey)) return;
        foreach (AvatarGroup group in groups)
        {
            if (group.items.Count == 0) continue;
            int index = Host.Random.Range(0, group.items.Count);
            for (int i = 0; i < group.items.Count; i++) group.items[i].SetActive(i == index);
        }
    }
}

/// <summary>Objects of which the randomizer shows one.</summary>
public sealed class AvatarGroup
{
    public List<GameObject> items = new();
}
