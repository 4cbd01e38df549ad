using System.Numerics;
using Engine;

namespace _Quib.Scripts;

/// <summary>Reusable copies of templates, kept per template name while inactive under the pool's object. Copies are
/// named exactly like their template, so a returned copy lands on its template's stack. Main thread.</summary>
public sealed class ObjectsPool : Behaviour
{
    /// <summary>The live pool of the level.</summary>
    public static ObjectsPool? instance;

    private readonly Dictionary<string, Stack<GameObject>> pool = new(StringComparer.Ordinal);
    private readonly List<Behaviour> behaviours = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>An active copy of <paramref name="template"/>: a returned one when there is one, else a new one.</summary>
    public GameObject Get(GameObject template)
    {
        if (pool.TryGetValue(template.Name, out Stack<GameObject>? stack))
        {
            while (stack.TryPop(out GameObject? pooled))
            {
                if (pooled.IsDestroyed) continue;
                pooled.SetActive(true);
                return pooled;
            }
        }
        return CreateInstance(template);
    }

    /// <summary>The component of an active copy of the template's object.</summary>
    public T Get<T>(T template) where T : Component => Get(template.GameObject).GetComponent<T>()!;

    /// <summary>The component of an active copy, placed after activation so that its enable step runs first.</summary>
    public T Get<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        T component = Get(template);
        component.Transform.SetPositionAndRotation(position, rotation);
        return component;
    }

    /// <summary>Deactivates the object, ends its routines and keeps it for the next <see cref="Get"/> of its name.</summary>
    public void Put(GameObject? instance)
    {
        if (instance is null || instance.IsDestroyed) return;
        instance.SetActive(false);
        StopRoutines(instance.Transform);
        instance.Transform.SetParent(Transform);
        GetOrCreateStack(instance.Name).Push(instance);
    }

    public void Put(Component? instance) => Put(instance?.GameObject);

    public Stack<GameObject> GetOrCreateStack(string templateName)
    {
        if (!pool.TryGetValue(templateName, out Stack<GameObject>? stack))
        {
            stack = new Stack<GameObject>();
            pool[templateName] = stack;
        }
        return stack;
    }

    public GameObject CreateInstance(GameObject template)
    {
        GameObject copy = GameObject.Instantiate(template);
        copy.Name = template.Name;
        copy.SetActive(true);
        return copy;
    }

    // Our routines otherwise end only with their component, and a pooled object is never destroyed.
    private void StopRoutines(Transform t)
    {
        t.GameObject.GetComponents(behaviours);
        foreach (Behaviour b in behaviours) b.StopRoutines();
        for (int i = 0; i < t.ChildCount; i++) StopRoutines(t.GetChild(i));
    }
}
