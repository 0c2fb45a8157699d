/*
 * Tests how a screen's template is found and how the game navigation uses it. The first test
 * combines a table, a chain and counting fakes to show the lookup order and what is remembered.
 * The second binds a table in a container and pushes a screen, to show that the template is found
 * there and the new screen is injected.
 */
using Harborlin.UI;
using Platform.DI;
using Platform.Scene;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.UI;

public class ScreenTemplateProviderTests
{
    public sealed class Greeting
    {
        public string Text { get; } = "hello";
    }

    public sealed class InjectedScreen : UIScreen<EmptyIntent>
    {
        public Greeting? Greeting { get; private set; }

        [Inject]
        public void Construct(Greeting greeting) => Greeting = greeting;
    }

    /// <summary>
    /// Builds a minimal template whose root carries just the screen component and a rectangle.
    /// </summary>
    private static Template Screen<T>(string name) where T : Component, new() =>
        new(name, typeof(T), p => GameObject.Create<RectTransform>(name, p).AddComponent<T>().GameObject);

    private sealed class Counting(Template? answer) : IUIScreenPrefabProvider
    {
        public int Asked;

        public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent
        {
            Asked++;
            // Answers when the template's root is the requested screen type or derives from it.
            return answer is not null && typeof(TScreen).IsAssignableFrom(answer.RootComponentType) ? answer : null;
        }
    }

    [Fact]
    public void The_chain_answers_with_the_first_provider_that_has_the_template_and_the_table_remembers_only_hits()
    {
        var first = Screen<SimplePopup>("first");
        var second = Screen<SimplePopup>("second");
        var empty = new Counting(null);
        var later = new Counting(second);
        var chain = new UiScreenPrefabProviderFromProviders([empty, new UiScreenPrefabProviderFromConfigAsset([first]), later]);
        Assert.Same(first, chain.GetPrefabFor<SimplePopup>());
        // The table in the middle had the answer, so the provider after it was not asked.
        Assert.Equal((1, 0), (empty.Asked, later.Asked));
        Assert.Null(chain.GetPrefabFor<GDPRScreen>());
        // No provider has this screen, so the question passes through the whole chain and both
        // counts rise by one.
        Assert.Equal((2, 1), (empty.Asked, later.Asked));

        var growing = new List<Template>();
        var table = new UiScreenPrefabProviderFromConfigAsset(growing);
        Assert.Null(table.GetPrefabFor<SimplePopup>());
        growing.Add(second);
        Assert.Same(second, table.GetPrefabFor<SimplePopup>());
        // Although it now comes first in the list, the earlier hit is kept; the earlier miss was
        // not, or the added template would have stayed hidden.
        growing.Insert(0, first);
        Assert.Same(second, table.GetPrefabFor<SimplePopup>());
    }

    [Fact]
    public void The_game_navigation_takes_its_templates_from_the_container_and_injects_every_new_screen()
    {
        using var ui = new UiTestHost();
        var container = Container.CreateProject(c =>
        {
            c.BindInstance(new Greeting());
            c.BindInstance<IUIScreenPrefabProvider>(new UiScreenPrefabProviderFromConfigAsset([Screen<InjectedScreen>("injected")]));
        });
        var factory = new GameObject("Factory").AddComponent<UIScreenFactory>();
        var nav = Ui.Canvas("Canvas").GameObject.AddComponent<TileGameNavigation>();
        // The navigation needs its own injection before the push, as it gets the template provider
        // from the container.
        container.InjectGameObject(nav.GameObject);
        var screen = nav.Push<InjectedScreen>();
        Assert.Equal("hello", screen.Greeting!.Text);
        // The factory holds no templates, so the screen cannot have come from there.
        Assert.Empty(factory.ScreenPrefabs);
    }
}
