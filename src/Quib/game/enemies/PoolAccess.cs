using System.Numerics;
using _Quib.Scripts;
using Engine;

namespace Tarvox.Quib.Enemies;

// Bosses take their bombs, attacks and rockets from the level's pool; a scene without one still plays, making and
// destroying them instead.
internal static class PoolAccess
{
    public static T Get<T>(T template, Vector3 position, Quaternion rotation) where T : Component =>
        ObjectsPool.instance.Alive() ? ObjectsPool.instance.Get(template, position, rotation)
            : GameObject.Instantiate(template, position, rotation);

    public static void Put(Component instance)
    {
        if (ObjectsPool.instance.Alive()) ObjectsPool.instance.Put(instance);
        else EngineObject.Destroy(instance.GameObject);
    }
}
