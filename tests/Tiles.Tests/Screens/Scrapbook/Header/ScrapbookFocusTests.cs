/*
 * Exercises ScrapbookFocus against a fake list of fixed geometry, so that scroll positions,
 * visible pictures and block states can be worked out by hand. Each test first calls Displayed,
 * which builds a season in the daily-challenge kit and makes it the displayed one, and then Focus,
 * which joins a new ScrapbookFocus to that model, the fake list and the kit's blocks. Animated
 * scrolls run on the tween engine installed by the constructor, so a test moves them on by calling
 * its Update.
 */
using Platform.Animation;
using Tiles.Tests.Daily;
using Xunit;

namespace Tiles.Tests.Screens.Scrapbook.State;

/// <summary>A list of pictures 400 high in a window 700 high.</summary>
internal sealed class FakeScrollView : IScrapbookScrollView
{
    public FakeScrollView(int pictures) => PictureCount = pictures;

    public int PictureCount { get; }

    public float CellHeight => 400;

    public float ContentHeight => PictureCount * CellHeight;

    public float VisibleHeight => 700;

    /// <summary>
    /// Stored as given, without limiting it to the content, so a limit seen in a test comes from
    /// ScrapbookFocus.
    /// </summary>
    public float ScrollPosition { get; set; }

    public float VerticalVelocity { get; set; }

    public int Layouts { get; private set; }

    public SortedSet<int> Shining { get; } = new();

    public void RebuildLayout() => Layouts++;

    public void SetShining(int index, bool on)
    {
        if (on) Shining.Add(index);
        else Shining.Remove(index);
    }
}

/// <summary>
/// Tweens.Use installs an engine for the whole process; sharing a collection keeps xUnit from
/// running these tests in parallel with others in it.
/// </summary>
[Collection("Global")]
public sealed class ScrapbookFocusTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly DailyChallengeKit kit = new(Noon);
    private readonly TweenEngine tweens = new();
    private readonly FakeScrollView view = new(4);

    public ScrapbookFocusTests() => Tweens.Use(tweens);

    public void Dispose()
    {
        Tweens.Use(null);
        kit.Dispose();
    }

    /// <summary>A displayed season of four pictures of two segments, <paramref name="won"/> of them won.</summary>
    private Tiles.Scrapbook Displayed(int won)
    {
        kit.Unlock(Noon.AddDays(-60));
        kit.Season(3, Noon.AddDays(-20), Noon.AddDays(3), 0, 2, 2, 2, 2);
        var scrapbook = kit.Model.GetScrapbook(3)!;
        // Ten days ago lies inside the season, so the wins belong to it but not to today. Each
        // picture takes two wins: two make picture 1 the current one, four make it picture 2.
        kit.Clock.SetUtcNow(Noon.AddDays(-10));
        for (var i = 0; i < won; i++) scrapbook.ProgressStateData.CompleteLevel();
        kit.Clock.SetUtcNow(Noon);
        kit.Model.DisplayedScrapbook = scrapbook;
        return scrapbook;
    }

    private ScrapbookFocus Focus() => new(kit.Model, view, kit.Blocks);

    /// <summary>
    /// Four pictures make the content 1600 high, so the furthest scroll is 1600 − 700 = 900 and
    /// picture 3 stops there instead of at 1200.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)] // the first picture is never scrolled to
    [InlineData(4, 0, 0)] // past the list
    [InlineData(-1, 0, 0)]
    [InlineData(1, 400, 1)]
    [InlineData(3, 900, 3)] // limited to content height − visible height
    public void Focus_at_once_scrolls_to_the_picture_and_remembers_it(int index, float position, int lastFocused)
    {
        var scrapbook = Displayed(2);

        Focus().FocusPicture(index, false);

        Assert.Equal(position, view.ScrollPosition);
        Assert.Equal(lastFocused, scrapbook.LastFocusedPictureIndex);
        Assert.Equal(lastFocused == 0 ? 0 : 1, view.Layouts);
        // At 900 the current picture, which spans 400 to 800, lies above the window, so nothing
        // shines after focusing picture 3.
        Assert.Equal(lastFocused == 1 ? [1] : Array.Empty<int>(), view.Shining); // the current picture (1) shines once it is on screen
    }

    [Fact]
    public void The_animated_focus_holds_the_scroll_and_navigation_blocks_until_it_ends()
    {
        Displayed(4);
        var focus = Focus();

        focus.FocusCurrentPicture();

        Assert.True(kit.Blocks.ScrapbookScrollBlock.IsBlocked);
        Assert.True(kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked);
        tweens.Update(0.25f, 0.25f);
        Assert.InRange(view.ScrollPosition, 1f, 799f);
        Assert.Empty(view.Shining);
        // The two updates add up to 0.55, past the end of the tween. The target is 2 × 400 = 800,
        // below the limit of 900.
        tweens.Update(0.3f, 0.3f);
        Assert.Equal(800, view.ScrollPosition);
        Assert.False(kit.Blocks.ScrapbookScrollBlock.IsBlocked);
        Assert.False(kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked);
        Assert.Equal([2], view.Shining);
    }

    /// <summary>
    /// Neither scroll finishes here, so the blocks must come free through the replacement and
    /// Dispose; one hold left behind would keep the list and the buttons locked.
    /// </summary>
    [Fact]
    public void A_focus_scroll_ended_with_the_screen_releases_its_blocks()
    {
        Displayed(4);
        var focus = Focus();
        focus.FocusPicture(2, true);
        focus.FocusPicture(3, true); // a second scroll replaces the first

        focus.Dispose();

        Assert.False(kit.Blocks.ScrapbookScrollBlock.IsBlocked);
        Assert.False(kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked);
    }

    [Fact]
    public void The_current_picture_already_focused_is_not_scrolled_to()
    {
        var scrapbook = Displayed(4);
        scrapbook.LastFocusedPictureIndex = 2;

        Focus().FocusCurrentPicture();

        Assert.Equal(0, view.Layouts);
        Assert.False(kit.Blocks.ScrapbookScrollBlock.IsBlocked);
    }

    /// <summary>
    /// Picture i spans i × 400 to i × 400 + 400 and the window spans the position to 700 below it;
    /// edges that only touch do not count. Picture 2 starts at 800, where the window ends at
    /// position 100.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(100, 2, false)] // its top edge just at the bottom of the window
    [InlineData(101, 2, true)]
    [InlineData(800, 1, false)] // scrolled past its bottom edge
    [InlineData(799, 1, true)]
    public void A_picture_is_visible_while_part_of_it_is_on_screen(float position, int index, bool visible)
    {
        Displayed(0);
        view.ScrollPosition = position;

        Assert.Equal(visible, Focus().IsPictureVisible(index));
    }

    [Fact]
    public void The_current_picture_shines_only_while_the_list_moves_slower_than_the_threshold()
    {
        Displayed(2);
        var focus = Focus();
        var seen = new List<string>();
        void Frame(float velocity)
        {
            view.VerticalVelocity = velocity;
            focus.UpdateScrollingAndShining();
            // Kept as text because later frames change the same set.
            seen.Add(string.Join(",", view.Shining));
        }

        Frame(150); // scrolling
        Frame(-101);
        Frame(100); // at the threshold: resting
        Frame(-150);
        focus.HandleDragStart();
        Frame(0); // a drag counts as scrolling
        focus.HandleDragEnd();
        Frame(0);
        view.ScrollPosition = 1200; // the current picture (1) is off screen
        Frame(200);
        Frame(0);

        Assert.Equal(["", "", "1", "", "", "1", "", ""], seen);
    }
}
