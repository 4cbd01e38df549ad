using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Builds a character of primitives (capsule body, sphere head, capsule arms and legs hung from their joints), with
/// an <see cref="Animator"/> running <see cref="HumanoidController"/> and a <see cref="PoseRig"/> that poses it.
/// The model stands on its object's origin, about 1.8 units tall, facing +Z. Main thread.
/// </summary>
public static class PrimitiveCharacter
{
    /// <summary>Builds the model under <paramref name="parent"/>; returns its animator (on the model's root).</summary>
    public static Animator Build(Transform parent, Color bodyColor, Color? limbColor = null)
    {
        var bodyMat = new Material("Body") { Color = bodyColor };
        var limbMat = new Material("Limbs") { Color = limbColor ?? (bodyColor * 0.8f) with { A = 1f } };
        var skin = new Material("Head") { Color = new Color(1f, 0.86f, 0.72f) };

        var root = new GameObject("Model");
        root.Transform.SetParent(parent, false);
        Transform body = Joint("Body", root.Transform, new Vector3(0, 0.85f, 0));
        Part(body, PrimitiveType.Capsule, new Vector3(0, 0.3f, 0), new Vector3(0.55f, 0.35f, 0.4f), bodyMat);
        Transform head = Joint("Head", body, new Vector3(0, 0.72f, 0));
        Part(head, PrimitiveType.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.42f, 0.42f, 0.42f), skin);
        Part(head, PrimitiveType.Sphere, new Vector3(0.08f, 0.24f, 0.18f), new Vector3(0.07f, 0.07f, 0.07f), new Material("Eye") { Color = Color.Black });
        Part(head, PrimitiveType.Sphere, new Vector3(-0.08f, 0.24f, 0.18f), new Vector3(0.07f, 0.07f, 0.07f), new Material("Eye") { Color = Color.Black });
        Transform armL = Limb("ArmLeft", body, new Vector3(-0.36f, 0.55f, 0), 0.5f, 0.13f, limbMat);
        Transform armR = Limb("ArmRight", body, new Vector3(0.36f, 0.55f, 0), 0.5f, 0.13f, limbMat);
        Transform legL = Limb("LegLeft", root.Transform, new Vector3(-0.14f, 0.85f, 0), 0.8f, 0.16f, limbMat);
        Transform legR = Limb("LegRight", root.Transform, new Vector3(0.14f, 0.85f, 0), 0.8f, 0.16f, limbMat);

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = HumanoidController.Create();
        PoseRig rig = root.AddComponent<PoseRig>();
        rig.Animator = animator;
        rig.Bones = [body, head, armL, armR, legL, legR];
        rig.CaptureRest();
        return animator;
    }

    private static Transform Joint(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    // A limb hangs down from its joint: the capsule's centre is half its length below.
    private static Transform Limb(string name, Transform parent, Vector3 joint, float length, float thickness, Material m)
    {
        Transform j = Joint(name, parent, joint);
        Part(j, PrimitiveType.Capsule, new Vector3(0, -length / 2f, 0), new Vector3(thickness, length / 2f, thickness), m);
        return j;
    }

    private static void Part(Transform parent, PrimitiveType type, Vector3 local, Vector3 scale, Material m)
    {
        var go = new GameObject(parent.Name + " " + type);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.SharedMaterial = m;
    }
}
