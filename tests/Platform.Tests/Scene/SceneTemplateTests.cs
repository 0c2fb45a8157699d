/*
 * Checks that a Template builds its prototype once, keeps it asleep, and wakes an instance only
 * when its tree is complete. BuildScreen makes a small three-level tree, and Screen records in
 * Awake what it could see at that moment. The tests then read those records, look objects up by
 * path and search the host's log for errors.
 */
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class SceneTemplateTests
{
    private sealed class Screen : Component
    {
        /// <summary>
        /// Filled in by Awake and read afterwards, because a check made after Instantiate returns
        /// could not tell whether the child already existed when Awake ran.
        /// </summary>
        public bool SawChildAtAwake;
        public bool Transparent = true;
        public int Awakes;
        public string? InjectedBeforeAwake;
        public string? Injected;

        protected internal override void Awake()
        {
            Awakes++;
            SawChildAtAwake = Transform.Find("Body/Button") is not null;
            InjectedBeforeAwake = Injected;
        }
    }

    /// <summary>
    /// Adds Screen before Body and Button exist, so SawChildAtAwake can be true only if Awake is
    /// held back until the builder has finished.
    /// </summary>
    private static readonly Func<Transform?, GameObject> BuildScreen = parent =>
    {
        var root = new GameObject("Screen", parent);
        var screen = root.AddComponent<Screen>();
        // Differs from the field's default of true, so a false value on the prototype shows that
        // the builder's setting was kept.
        screen.Transparent = false;
        var body = new GameObject("Body", root.Transform);
        new GameObject("Button", body.Transform);
        return root;
    };

    [Fact]
    public void AnInstanceWakesOnceItsWholeTreeExistsAndAfterTheBeforeActivationStep()
    {
        using var host = new TestHost();
        var template = new Template<Screen>("Screen", BuildScreen);
        var canvas = new GameObject("Canvas");
        var screen = template.Instantiate(canvas.Transform, go => go.GetComponent<Screen>()!.Injected = "navigation");
        Assert.Same(canvas.Transform, screen.Transform.Parent);
        Assert.True(screen.SawChildAtAwake);
        Assert.Equal("navigation", screen.InjectedBeforeAwake);
        Assert.Equal(1, screen.Awakes);
        // No helper object of this name may be left findable once the instance has its real
        // parent.
        Assert.Null(GameObject.Find("[Instantiating Screen]"));
        Assert.Same(screen.GameObject, GameObject.Find("Canvas/Screen"));
    }

    [Fact]
    public void ThePrototypeIsBuiltOnceAndStaysAsleep()
    {
        using var host = new TestHost();
        var template = new Template<Screen>("Screen", BuildScreen);
        var prototype = template.Prototype;
        Assert.False(prototype.Transparent);
        Assert.Equal(0, prototype.Awakes);
        Assert.Same(prototype, template.Prototype);
        Assert.False(prototype.GameObject.ActiveInHierarchy);
        Assert.Null(GameObject.Find("Screen"));
        // Running a frame must not wake the prototype either.
        host.Frames(1);
        Assert.Equal(0, prototype.Awakes);

        var instance = template.Instantiate();
        Assert.NotSame(prototype, instance);
        Assert.Equal(1, instance.Awakes);
    }

    [Fact]
    public void ABuilderThatForgetsTheRootComponentIsReported()
    {
        using var host = new TestHost();
        // The builder leaves out Screen on purpose; the instance is still returned, and the error
        // names both the template and the missing component.
        var template = new Template("Plain", typeof(Screen), parent => new GameObject("Plain", parent));
        var go = template.Instantiate();
        Assert.True(go.Exists);
        Assert.True(host.Log.Contains(LogLevel.Error, "Template 'Plain' built 'Plain' without its root component Screen."));
    }
}
