/*
 * Runs every registered screen template through one open and close cycle on the real navigation.
 * The theory supplies template names; the test finds the template, pushes its screen type by
 * reflection and steps the host until the animator reaches the expected states. Afterwards the
 * screen must be gone, the stack empty, input enabled and the error log clean.
 */
using System.Reflection;
using Harborlin.UI;
using Platform.Animation;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.UI;

public class ScreenTemplateContractTests
{
    public static TheoryData<string> Templates => new(UiScreenTemplates.All.Select(t => t.Name));

    /// <summary>
    /// Every registered screen opens to "Idle" and closes to "Off" within a bounded game time, through the real
    /// navigation, with its intent made from the intent type's defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_registered_screen_opens_to_idle_and_closes_to_off(string name)
    {
        // Fails when two templates share a name, so the names also have to be unique.
        var template = UiScreenTemplates.All.Single(t => t.Name == name);
        using var ui = new UiTestHost();
        var host = ui.Host;
        var canvas = Ui.Canvas("Canvas");
        var nav = canvas.GameObject.AddComponent<NavigationScreen>();
        UiScreenTemplates.CreateFactory();
        host.Frames(1);

        var screen = Push(nav, template.RootComponentType);
        Assert.IsAssignableFrom(template.RootComponentType, screen);
        var animator = screen.GetComponent<Animator>();
        Assert.True(animator is not null, name + " has the open and close animator on its root");
        host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).ShortNameHash == UIScreenWithoutIntent.AnimatorStateIdle,
            TimeSpan.FromSeconds(1), name + " reaches Idle after Open");
        Assert.True(host.VisibleLabels().Count > 0, name + " shows text");

        // The task is kept and not awaited, since the closing animation advances only while the
        // host is stepped below.
        var pop = nav.Pop();
        host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).ShortNameHash == UIScreenWithoutIntent.AnimatorStateOff,
            TimeSpan.FromSeconds(1), name + " reaches Off after Close");
        host.RunUntilComplete(pop, TimeSpan.FromSeconds(1));
        Assert.True(screen.CloseTask.IsCompletedSuccessfully);
        host.Frames(1);
        Assert.False(screen.Exists);
        Assert.Empty(nav.Stack);
        Assert.True(nav.InputEnabled);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>Push&lt;TScreen, TIntent&gt; for a screen type known only at run time.</summary>
    private static UIScreenWithoutIntent Push(NavigationScreen nav, Type screenType)
    {
        var intentType = IntentTypeOf(screenType);
        // A screen without an intent gets null; any other intent type needs a public parameterless
        // constructor, or creation throws.
        var intent = intentType == typeof(EmptyIntent) ? null : Activator.CreateInstance(intentType);
        // Picks the overload by its two generic parameters; a second public one of that shape
        // would make Single throw. Reflection does not fill in optional arguments, so both are
        // passed.
        var push = typeof(NavigationScreen).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Single(m => m.Name == nameof(NavigationScreen.Push) && m.GetGenericArguments().Length == 2)
            .MakeGenericMethod(screenType, intentType);
        return (UIScreenWithoutIntent)push.Invoke(nav, [intent, true])!;
    }

    /// <summary>
    /// Climbs the base types to the closed form of UIScreen and takes its type argument, so screens
    /// that inherit through intermediate classes work too.
    /// </summary>
    private static Type IntentTypeOf(Type screenType)
    {
        for (var t = screenType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UIScreen<>)) return t.GetGenericArguments()[0];
        }
        throw new InvalidOperationException(screenType.Name + " takes no intent");
    }
}
