/*
 * Drives one goal cell of a headless list with cheat completion switched on and then off, checking
 * the button's visibility after a refresh and a frame, and that a tap raises the model's
 * CompletionButtonDown.
 */
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>The testers' completion button on a goal cell.</summary>
public sealed class GoalCheatOverlayTests
{
    [Fact]
    public void TheButtonShowsOnlyWhileCompletingIsOnAndATapReachesTheGoalsModel()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas("Test");
        var model = new GoalViewModel(new Goal(4, 3), null);
        var list = new GoalsListView { content = Ui.Node("Goals", canvas.Transform), cellPrefab = GoalView.Template };
        list.SetItems([model]);
        host.Frames(1);
        var button = list.Cells[0].CheatOverlay!.completeGoalButton!;
        Assert.False(button.GameObject.ActiveInHierarchy);

        var taps = 0;
        model.CompletionButtonDown += () => taps++;
        model.EnableCheatCompletion = true;
        // The flag is set on the model alone; the refresh and a frame come before the button's
        // state is read.
        list.RefreshItems();
        host.Frames(1);
        Assert.True(button.GameObject.ActiveInHierarchy);
        host.Tap(button.GameObject);
        Assert.Equal(1, taps);

        model.EnableCheatCompletion = false;
        list.RefreshItems();
        host.Frames(1);
        Assert.False(button.GameObject.ActiveInHierarchy);
    }
}
