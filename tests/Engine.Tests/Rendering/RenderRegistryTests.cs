/*
 * Checks that the render registry, fetched as a scene service, mirrors the renderers and cameras
 * that are currently active. Enabling, disabling, deactivating and changing the static flag take
 * effect at once, while destruction takes effect at the end of the next Step. Dynamic and static
 * renderers sit in separate lists, and a version number tells when the static one has changed.
 */
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Result indices follow creation order, which the tests use to pick out members; the
    /// registry's own order need not match.
    /// </summary>
    private static MeshRenderer[] Spawn(EngineScene scene, int n, bool isStatic = false)
    {
        var list = new MeshRenderer[n];
        for (var i = 0; i < n; i++)
        {
            var o = new GameObject($"r{i}");
            list[i] = o.AddComponent(new MeshRenderer { IsStatic = isStatic });
            scene.Add(o);
        }

        return list;
    }

    [Fact]
    public void RenderersRegisterWhileEnabledAndLeaveWhenDisabledDeactivatedOrDestroyed()
    {
        var scene = new EngineScene();
        var r = Spawn(scene, 4);
        var registry = scene.Service<RenderRegistry>();
        Assert.Equal(4, registry.Renderers.Count);
        r[0].Enabled = false;
        r[1].GameObject.SetActive(false);
        scene.Destroy(r[2].GameObject);
        Assert.Equal(2, registry.Renderers.Count); // the destroyed one leaves at the end of the frame, before drawing
        scene.Step(0.02f);
        Assert.Equal(new[] { r[3] }, registry.Renderers);
        r[0].Enabled = true;
        // Enabling twice must not register twice: the list ends with r[3] and r[0] only.
        r[0].Enabled = true;
        Assert.Equal(2, registry.Renderers.Count);
    }

    [Fact]
    public void RemovingFromTheMiddleKeepsEveryOtherMemberReachable()
    {
        var scene = new EngineScene();
        var r = Spawn(scene, 5);
        var registry = scene.Service<RenderRegistry>();
        // Removes a middle, a first and a last member in turn, so any stored position that is not
        // updated after a removal would hit the wrong entry.
        r[1].Enabled = false;
        r[0].Enabled = false;
        r[4].Enabled = false;
        // Compared as a set, because removal is free to reorder the list.
        Assert.Equal(new HashSet<MeshRenderer> { r[2], r[3] }, registry.Renderers.ToHashSet());
        // Succeeds only if r[3] can still be found after the earlier removals.
        r[3].Enabled = false;
        Assert.Equal(new[] { r[2] }, registry.Renderers);
    }

    [Fact]
    public void StaticRenderersAreKeptApartAndTheirChangesBumpTheStaticVersion()
    {
        var scene = new EngineScene();
        var r = Spawn(scene, 2, isStatic: true);
        var registry = scene.Service<RenderRegistry>();
        Assert.Equal(2, registry.StaticRenderers.Count);
        Assert.Empty(registry.Renderers);
        var v = registry.StaticVersion;
        // Changing the flag while registered must move the renderer between the lists, and leaving
        // the static list raises the version.
        r[0].IsStatic = false;
        Assert.Single(registry.StaticRenderers);
        Assert.Single(registry.Renderers);
        Assert.True(registry.StaticVersion > v);
        v = registry.StaticVersion;
        r[0].Enabled = false;
        // r[0] is dynamic by now, so disabling it must not bump the version and make static data
        // look changed.
        Assert.Equal(v, registry.StaticVersion);
    }

    [Fact]
    public void AClonedRendererRegistersItselfAndOwnsACopyOfAnOwnedMaterial()
    {
        var scene = new EngineScene();
        var r = Spawn(scene, 1)[0];
        r.Material = new Material("m", Mathematics.Color.White);
        var own = r.OwnMaterial();
        var copy = scene.Clone(r.GameObject).GetComponent<MeshRenderer>()!;
        var registry = scene.Service<RenderRegistry>();
        Assert.Equal(2, registry.Renderers.Count);
        // With a shared material, a change to the clone's colour would show on the source too.
        Assert.NotSame(r.Material, copy.Material);
        // Asking again must return the same owned material, not make another copy, even after
        // cloning.
        Assert.Same(own, r.OwnMaterial());
    }

    [Fact]
    public void TheMainCameraIsTheOneTaggedMainCamera()
    {
        var scene = new EngineScene();
        var other = new GameObject("other");
        other.AddComponent<Camera>();
        // The untagged camera is added first, so picking the first camera found would fail here.
        scene.Add(other);
        var main = new GameObject("main") { Tag = Camera.MainCameraTag };
        var camera = main.AddComponent<Camera>();
        scene.Add(main);
        Assert.Same(camera, scene.Service<RenderRegistry>().MainCamera);
    }
}
