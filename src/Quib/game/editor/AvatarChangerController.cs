/*
 * Steps through a list of scene objects on a key press, hiding the current one and showing the
 * next, back to the first after the last.
 */
using Engine;

namespace _Quib.Scripts;

/// <summary>Developer tool: a key shows the next avatar group in turn.</summary>
public sealed class AvatarChangerController : Behaviour
{
    public List<GameObject> possibleAvatarGroups = new();
    public Key nextAvatarKey = Key.F6;
    public int currentAvatarGroup;

    protected override void Update()
    {
        if (possibleAvatarGroups.Count == 0 || !Host.Input.GetKeyDown(nextAvatarKey)) return;
        // With 3 groups, index 4 hides group 1 and shows group 2.
        possibleAvatarGroups[currentAvatarGroup % possibleAvatarGroups.Count].SetActive(false);
        currentAvatarGroup = (currentAvatarGroup + 1) % possibleAvatarGroups.Count;
        possibleAvatarGroups[currentAvatarGroup].SetActive(true);
    }
}
