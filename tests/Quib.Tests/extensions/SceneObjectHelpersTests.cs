/*
 * Exercises the scene-object helpers of Tarvox.Tarvlib against a running engine, from hierarchy
 * walks and component lookups to visibility, constraints and sprites. xUnit builds a new instance
 * of the class for each test case, so the scope field is opened before the test body makes its
 * GameObjects, and Dispose closes it afterwards. Host.Step runs a frame by hand, ahead of checks
 * on effects that may wait for the end of a frame. Marker is the probe component that the lookups
 * search for.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Tarvox.Tarvlib;
using SceneExt = Tarvox.Tarvlib.EngineObjectExtensions;

namespace Quib.Tests.Extensions;

public sealed class SceneObjectHelpersTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    private Host Host => scope.Host;

    public void Dispose() => scope.Dispose();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so the count carries over between tests. Compare it with a reading taken earlier
        /// in the same test, not with a fixed number.
        /// </summary>
        public static int Awakes;
        protected override void Awake() => Awakes++;
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Above c, both b and a carry a Marker, and the one on a wins because it is nearest the root.
    /// Asked from a itself the answer is null, since the search begins at the parent and a has
    /// none.
    /// </summary>
    [Fact]
    public void GetTopMostComponentInParents_NearestTheRoot_IgnoringItself()
    {
        var a = new GameObject("a");
        var b = Child("b", a);
        var c = Child("c", b);
        Marker top = a.AddComponent<Marker>();
        b.AddComponent<Marker>();
        c.AddComponent<Marker>();
        Assert.Same(top, c.GetTopMostComponentInParents<Marker>());
        Assert.Null(a.GetTopMostComponentInParents<Marker>());
        Assert.Null(Child("d", new GameObject("plain")).GetTopMostComponentInParents<Marker>());
    }

    [Fact]
    public void AncestorsAndNames()
    {
        var a = new GameObject("a");
        var b = Child("b", a);
        var c = Child("c", b);
        // The path starts at the parent and climbs, so a root gives an empty one. IsInSubtreeOf
        // does count the object itself, and GetFullName lists names from the root down.
        Assert.Equal([b, a], c.PathToRoot());
        Assert.Empty(a.PathToRoot());
        Assert.True(c.IsInSubtreeOf(c));
        Assert.True(c.IsInSubtreeOf(a));
        Assert.False(a.IsInSubtreeOf(c));
        Assert.False(c.IsInSubtreeOf(new GameObject("other")));
        Assert.Equal("a/b/c", c.Transform.GetFullName());
        Assert.Equal("NULL", ((Transform?)null).GetFullName());
        EngineObject.DestroyImmediate(c);
        Assert.Equal("NULL", c.Transform.GetFullName());
    }

    [Fact]
    public void ComponentLookups()
    {
        var a = new GameObject("a");
        var b = Child("b", a);
        Marker m = a.GetOrAddComponent<Marker>();
        Assert.Same(m, a.GetOrAddComponent<Marker>());
        Assert.True(a.HasComponent<Marker>());
        Assert.True(a.HasComponentInChildren<Marker>());
        Assert.True(b.HasComponentInParent<Marker>());
        Assert.True(b.TryGetComponentInParent(out Marker? found) && found == m);
        Assert.False(b.HasComponent<Marker>());
        Assert.True(a.TryRemoveComponent(typeof(Marker)));
        Assert.False(b.TryRemoveComponent(typeof(Marker)));
        // Removal reports success at once, but the component is checked as gone only after a
        // frame, which leaves room for destruction at the end of the frame.
        Host.Step(0.02f);
        Assert.False(a.HasComponent<Marker>());
    }

    /// <summary>
    /// Null and empty are different answers. With no match below root the result is null; with a
    /// match that rectTransformsOnly filters out it is an empty sequence, so callers must handle
    /// both.
    /// </summary>
    [Fact]
    public void UniqueChildrenWithComponent_NullWhenNone_EachTransformOnce()
    {
        var root = new GameObject("root");
        Assert.Null(root.Transform.GetUniqueChildrenWithComponent<Marker>());
        var child = Child("child", root);
        child.AddComponent<Marker>();
        child.AddComponent<Marker>();
        Assert.Equal([child.Transform], root.Transform.GetUniqueChildrenWithComponent<Marker>()!);
        Assert.Empty(root.Transform.GetUniqueChildrenWithComponent<Marker>(rectTransformsOnly: true)!);
        RectTransform ui = UIObject.Create("ui", root.Transform);
        ui.GameObject.AddComponent<Marker>();
        Assert.Equal([ui.Transform], root.Transform.GetUniqueChildrenWithComponent<Marker>(rectTransformsOnly: true)!);
        // Root has three Markers below it, two on child and one on ui, yet the count is 2: a child
        // counts once however many it carries.
        Assert.Equal(2, root.Transform.GetDirectChildrenOfType<Marker>().Count());
    }

    [Fact]
    public void RemoveAllChildren_EmptiesAtOnce_DestroysAtFrameEnd()
    {
        var root = new GameObject("root");
        var kids = new[] { Child("a", root), Child("b", root) };
        // The children leave the parent's list inside this call, while IsDestroyed is checked only
        // after the next frame. Code that runs in between already sees an empty parent.
        root.ClearChildren();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(root.Transform.IsNullOrEmpty());
        Host.Step(0.02f);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        int visited = 0;
        root.Transform.RunOnEachChild(_ => visited++);
        Assert.Equal(0, visited);
    }

    [Fact]
    public void DestroyedAndNullAreTold()
    {
        var go = new GameObject("x");
        // The alias calls the helper as a static method, apart from the engine object's own
        // IsDestroyed property. The two answers do not overlap: a destroyed object is not null,
        // and null is not destroyed.
        Assert.False(SceneExt.IsDestroyed(go));
        EngineObject.DestroyImmediate(go);
        Assert.True(SceneExt.IsDestroyed(go));
        Assert.False(SceneExt.IsNull(go));
        Assert.False(SceneExt.IsDestroyed(null));
        Assert.True(SceneExt.IsNull(null));
    }

    [Fact]
    public void InstantiateDisabled_CopyStartsInactive_WithoutAwake()
    {
        var parent = new GameObject("parent");
        var original = new GameObject("orig");
        original.AddComponent<Marker>();
        original.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Read after the original got its Marker, so a rise by the later check would mean that the
        // copy had woken.
        int awakes = Marker.Awakes;
        GameObject copy = EngineObjectUtils.InstantiateDisabled(original, parent.Transform);
        Assert.False(copy.ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(awakes, Marker.Awakes);
        Assert.True(original.ActiveSelf);
        Host.Step(0.02f);
        Assert.Single(parent.Transform.Children);

        original.SetActive(false);
        GameObject plain = EngineObjectUtils.InstantiateDisabled(original, parent.Transform);
        Assert.False(plain.ActiveSelf);
    }

    [Fact]
    public void ActiveStateHelpers_ObjectsAndComponents()
    {
        var go = new GameObject("x");
        Marker m = go.AddComponent<Marker>();
        EngineObjectUtils.SetActiveState(m, false);
        Assert.False(EngineObjectUtils.GetActiveState(go));
        // Null and values that are not engine objects count as inactive and do not throw.
        Assert.False(EngineObjectUtils.GetActiveState<object>(null));
        Assert.False(EngineObjectUtils.GetActiveState("not an engine object"));
        var (holder, t) = EngineObjectUtils.CreateDisabledCoreObject(go.Transform);
        Assert.Equal((string.Empty, false), (holder.Name, holder.ActiveSelf));
        Assert.Same(go.Transform, t.Parent);
    }

    [Fact]
    public void TransformPlacement()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.Transform.FillFrom(a.Transform);
        Assert.Equal((a.Transform.Position, a.Transform.LocalScale), (b.Transform.Position, b.Transform.LocalScale));
        b.Transform.ResetLocal();
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (b.Transform.LocalPosition, b.Transform.LocalScale, b.Transform.LocalRotation));
        new[] { a.AddComponent<Marker>(), b.AddComponent<Marker>() }.SetEnabled(false);
        Assert.False(a.GetComponent<Marker>()!.Enabled);
    }

    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("not a colour", 1f, 1f, 1f, 1f)]
    public void FromHex_ParsesOrFallsBackToWhite(string text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), UIUtils.FromHex(text));

    [Fact]
    public void FromHex_UsesTheGivenDefault_AndLayerMasksTestBits()
    {
        Assert.Equal(Color.Red, UIUtils.FromHex("??", Color.Red));
        // Bit 31 is the sign bit, so this mask is a negative int and a "greater than zero" test
        // would miss it.
        int mask = (1 << 3) | (1 << 31);
        Assert.True(mask.Contains(3));
        Assert.True(mask.Contains(31));
        // C# uses only the low five bits of an int's shift count, so 35 becomes 35 & 31 = 3 and
        // finds bit 3 set. Layers above 31 wrap round and are not rejected.
        Assert.True(mask.Contains(35));
        Assert.False(mask.Contains(4));
    }

    /// <summary>
    /// The flags set the sign and do not toggle it: from X = -2, true gives -2 and false gives 2.
    /// The child's box obeys the same flags, so its Y size of -2 becomes 2 because Y is not
    /// mirrored.
    /// </summary>
    [Theory]
    [InlineData(true, -2f)]
    [InlineData(false, 2f)]
    public void SetMirror_SignsTheScale_AndChildBoxColliders(bool mirrorX, float x)
    {
        var root = new GameObject("root");
        root.Transform.LocalScale = new Vector3(-2, 3, 4);
        var child = Child("child", root);
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, -2, 3);
        root.Transform.SetMirrorAndUpdateBoxColliders(mirrorX, false, false);
        Assert.Equal(new Vector3(x, 3, 4), root.Transform.LocalScale);
        Assert.Equal(new Vector3(mirrorX ? -1 : 1, 2, 3), box.Size);
    }

    [Fact]
    public void IsVisible_ByBoundsOrRenderers()
    {
        var camObject = new GameObject("cam");
        Camera cam = camObject.AddComponent<Camera>();
        var thing = new GameObject("thing");
        // The camera keeps its default pose, which looks along positive Z, so the sign of Z alone
        // decides which box is in view.
        var ahead = new Bounds(new Vector3(0, 0, 10), Vector3.One);
        var behind = new Bounds(new Vector3(0, 0, -10), Vector3.One);
        Assert.True(thing.IsVisible(VisibilityCheckType.ByCameraFrustum, bounds: ahead, cam: cam));
        Assert.False(thing.IsVisible(VisibilityCheckType.ByCameraFrustum, bounds: behind, cam: cam));
        // With no renderer on thing this check fails, and Both then fails too although the bounds
        // are in view, because both conditions have to hold.
        Assert.False(thing.IsVisible(VisibilityCheckType.ByRenderers));
        Assert.False(thing.IsVisible(VisibilityCheckType.Both, bounds: ahead, cam: cam));
        Assert.False(thing.IsVisible(VisibilityCheckType.ByCameraFrustum, cam: cam));
    }

    [Fact]
    public void SetAsSingleSource_LeavesExactlyTheGivenSource()
    {
        var c = new GameObject("c").AddComponent<ParentConstraint>();
        // Weights of 0.5 show that the call also sets the weight to 1. Across the test it starts
        // from 3 sources, then 1, then 0.
        for (int i = 0; i < 3; i++) c.AddSource(new ConstraintSource(new GameObject("s" + i).Transform, 0.5f));
        var target = new GameObject("target");
        c.SetAsSingleSource(target.Transform);
        Assert.Equal(1, c.SourceCount);
        Assert.Equal(new ConstraintSource(target.Transform, 1f), c.GetSource(0));
        var other = new GameObject("other");
        c.SetAsSingleSource(other.Transform);
        Assert.Equal(new ConstraintSource(other.Transform, 1f), c.GetSource(0));
        c.RemoveAllSources();
        Assert.Equal(0, c.SourceCount);
        c.SetAsSingleSource(target.Transform);
        Assert.Equal(1, c.SourceCount);
    }

    [Fact]
    public void SetAsSingleSource_RefusesAMissingTransform_IgnoresAMissingConstraint()
    {
        var c = new GameObject("c").AddComponent<ParentConstraint>();
        var e = Assert.Throws<ArgumentNullException>(() => c.SetAsSingleSource(null));
        // StartsWith leaves room for the parameter name that .NET appends to the message when one
        // is given.
        Assert.StartsWith("Constraint sounce transform can't be NULL", e.Message);
        // With the constraint destroyed, the same null argument no longer throws, so a missing
        // constraint takes precedence over a missing transform.
        EngineObject.DestroyImmediate(c);
        c.SetAsSingleSource(null);
        ((ParentConstraint?)null).RemoveAllSources();
    }

    [Fact]
    public void SceneSearches_FindAndBookASectionNamedAfterKindAndCaller()
    {
        Host.Step(0.02f);
        // Discards what was booked before, so the counts read below cover only the searches in
        // this test.
        ProfilingUtils.FlushProfilingStats();
        Marker m = new GameObject("m").AddComponent<Marker>();
        new GameObject("n").AddComponent<Marker>();
        Assert.Same(m, EngineObjectUtils.FindObjectOfType<Marker>());
        Assert.Equal(2, EngineObjectUtils.FindObjectsOfType<Marker>().Length);
        Assert.Null(EngineObjectUtils.FindObjectOfType<Camera>());
        var counts = ProfilingUtils.FlushProfilingStats()!.counts;
        string label = $"FindObjectOfType.Marker.{nameof(SceneObjectHelpersTests)}.{nameof(SceneSearches_FindAndBookASectionNamedAfterKindAndCaller)}";
        // The single and the plural search for Marker share one label, hence 2. The Camera search
        // does not add to it, because the kind is part of the label.
        Assert.Equal(2, counts[label]);
    }

    [Fact]
    public void TemporaryActivation_UndoSetsTheOppositeState()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        // go is already inactive here, yet disposing leaves it active: the undo applies the
        // opposite of what was requested and does not restore the earlier state.
        using (go.TemporaryDeactivate()) Assert.False(go.ActiveSelf);
        Assert.True(go.ActiveSelf);

        Marker m = go.AddComponent<Marker>();
        UndoableAction shown = m.TemporaryActivate();
        Assert.True(go.ActiveSelf);
        shown.Dispose();
        Assert.False(go.ActiveSelf);
        using (m.TemporaryDeactivate()) { }
        Assert.True(go.ActiveSelf);
        using (go.TemporaryActivate()) { }
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void CreateSprite_CoversTheTextureAroundItsCentre_NullFails()
    {
        var texture = new Texture2D(64, 32);
        Sprite sprite = texture.CreateSprite(50f);
        Assert.Equal(new Rect(0, 0, 64, 32), sprite.Region);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(50f, sprite.PixelsPerUnit);
        Assert.Same(texture, sprite.Texture);
        // Assert.Throws matches the exact type, so an ArgumentNullException would fail here, as
        // would a message with a parameter name appended.
        Assert.Equal("Can't create Sprite from a NULL texture!", Assert.Throws<ArgumentException>(() => ((Texture2D?)null).CreateSprite()).Message);
    }
}
