/*
 * Gives each physics test its own engine host and disposes it afterwards. xUnit creates a new
 * instance of the test class per test case, so the constructor and Dispose frame a single case.
 * The static builders take no host and create plain objects, so the host has to exist first. Run
 * advances the simulation in steps of Dt, and Recorder turns physics callbacks into strings that
 * tests can count.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A fresh host per test and builders for the small scenes the physics tests use.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Dt = 0.02f;

    protected PhysicsFixture() => Host = new Host();

    protected Host Host { get; }

    protected PhysicsWorld World => Host.Physics;

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Rounds because a float division such as 0.5 / 0.02 may come out slightly below 25, and a
    /// plain cast would then lose a step.
    /// </summary>
    protected void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Dt), Dt);

    protected static GameObject Ground(float top = 0f, float size = 20f)
    {
        var go = new GameObject("ground");
        // The box is 1 thick, so its centre goes half a unit below the wanted surface.
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return go;
    }

    /// <summary>
    /// Returns the collider with its default size, so callers adjust the shape afterwards and reach
    /// the body through GetComponent. Without body the collider is static, and kinematic then has
    /// no effect.
    /// </summary>
    protected static T Shape<T>(string name, Vector3 position, bool body = false, bool kinematic = false) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
        }
        return c;
    }

    protected static BoxCollider Trigger(string name, Vector3 position, Vector3 size)
    {
        var box = Shape<BoxCollider>(name, position);
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Records every contact callback of its object as "Kind:other".</summary>
    protected sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<ContactPoint> EnterContacts = new();
        /// <summary>
        /// Runs after the call has been recorded, so a handler already finds its own entry in
        /// Calls.
        /// </summary>
        public Action<Collider>? OnEnterTrigger;

        public int Count(string call) => Calls.Count(c => c == call);

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Calls.Add("CollisionEnter:" + collision.Collider.Name);
            // Copies the contacts into a list of its own, so tests can read them after the
            // callback has returned.
            EnterContacts.AddRange(collision.Contacts);
        }

        protected internal override void OnCollisionStay(Collision collision) => Calls.Add("CollisionStay:" + collision.Collider.Name);
        protected internal override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit:" + collision.Collider.Name);

        protected internal override void OnTriggerEnter(Collider other)
        {
            Calls.Add("TriggerEnter:" + other.Name);
            OnEnterTrigger?.Invoke(other);
        }

        protected internal override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay:" + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit:" + other.Name);
    }
}
