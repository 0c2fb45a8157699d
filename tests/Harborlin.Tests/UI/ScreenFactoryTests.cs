/*
 * Pins down how a screen class is matched to a template and how the template becomes a live
 * screen. One test asks a factory directly and then pushes through a navigation that has to find
 * that factory. The other gives the navigation its own provider and factory, whose recorded calls
 * show that the template is looked up before the screen is created.
 */
using Harborlin.UI;
using Platform.Scene;
using Xunit;

namespace Harborlin.Tests.UI;

public class ScreenFactoryTests
{
    [Fact]
    public void The_factory_takes_the_first_template_carrying_the_class_skips_empty_slots_and_reports_a_missing_class_once()
    {
        using var rig = new NavigationRig(withFactory: false);
        var factory = new GameObject("Factory").AddComponent<UIScreenFactory>();
        var sub = rig.Screen<ScreenBSub>();
        var b = rig.Screen<ScreenB>();
        var other = rig.Screen<ScreenB>();
        factory.ScreenPrefabs = [null, sub, b, other];

        Assert.Same(sub, factory.GetPrefabFor<ScreenB>());
        Assert.Same(sub, factory.GetPrefabFor<ScreenBSub>());
        Assert.Same(sub, factory.GetPrefabFor<JournalScreen>());

        // An answer already given is kept: ScreenB still yields sub although the container lists
        // only b, while a class not asked for before is answered from the container.
        factory.ScreenPrefabsContainer = new UIScreenFactoryPrefabsContainer { ScreenPrefabs = [b] };
        Assert.Same(sub, factory.GetPrefabFor<ScreenB>());
        Assert.Same(b, factory.GetPrefabFor<UIScreen<EmptyIntent>>());

        Assert.Null(factory.GetPrefabFor<Popup>());
        Assert.Null(factory.GetPrefabFor<Popup>());
        var missing = rig.Host.Log.Errors.Where(e => e.Message == "Can't find screen with name 'Popup' in navigation pool.");
        Assert.Single(missing);
        Assert.Same(factory, UIScreenFactory.Instance);

        // The rig was built without a factory, so this push succeeds only by finding the one
        // created above.
        var screen = rig.Navigation.Push<ScreenBSub>();
        Assert.IsType<ScreenBSub>(screen);
        Assert.Same(rig.Navigation.Content ?? rig.Navigation.Transform, screen.Transform.Parent);
    }

    [Fact]
    public void A_navigation_uses_its_own_provider_and_factory_before_the_scene_factory()
    {
        using var rig = new NavigationRig();
        var own = new RecordingProvider(rig.Screen<ScreenA>());
        rig.Navigation.ScreenPrefabProvider = own;
        rig.Navigation.ScreenFactory = own;
        rig.Navigation.Push<ScreenA>();
        Assert.Equal(["ask ScreenA", "create ScreenA"], own.Calls);
        // The provider returns null for ScreenB, and the push throws instead of falling back to
        // the scene factory.
        Assert.Throws<InvalidOperationException>(() => rig.Navigation.Push<ScreenB>());
    }

    private sealed class RecordingProvider(Template template) : IUIScreenPrefabProvider, IUIScreenFactory
    {
        public List<string> Calls { get; } = new();

        public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent
        {
            Calls.Add("ask " + typeof(TScreen).Name);
            // A template also answers for the base classes of its root component.
            return typeof(TScreen).IsAssignableFrom(template.RootComponentType) ? template : null;
        }

        public UIScreenWithoutIntent? Create(Template t, Transform parent)
        {
            Calls.Add("create " + t.Name);
            return (UIScreenWithoutIntent)t.InstantiateComponent(parent);
        }
    }
}
