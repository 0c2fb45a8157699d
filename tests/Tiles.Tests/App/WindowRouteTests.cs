#if DEBUG
using System.Globalization;
using Newtonsoft.Json.Linq;
using Xunit;
using Xunit.Abstractions;

namespace Tiles.Tests.App;

/// <summary>
/// The real game in its window, from a fresh data folder, played with real clicks on the positions its probe reports:
/// chapter 1 to its end, each level entered by another way in turn (the first-time tutorial, next level, the map's Play,
/// try again after a loss, replay from the game's settings, a revive), then, after a restart with the daily challenge
/// open, in German on a tablet's window, one daily-challenge game from the scrapbook. After every tap, once nothing moves, each tile the model holds in
/// the hand is drawn on its slot of the scene's hand bar; at the end the log holds no warning and no error but those
/// named below.
/// </summary>
[Collection(WindowPlayCollection.Name)]
public class WindowRouteTests(ITestOutputHelper output)
{
    /// <summary>The log lines the run may hold, each with its reason.</summary>
    private static readonly (string Text, string Reason)[] AllowedComplaints =
    [
        ("No sound device is available", "the virtual screen has no sound card"),
    ];

    /// <summary>The simulated ad network of this build, quick and always filling, so ads come and go in a blink.</summary>
    private static readonly Dictionary<string, string> QuickAds = new()
    {
        ["HARBORLIN_ADS_SIMULATED_FILL_RATE"] = "1",
        ["HARBORLIN_ADS_SIMULATED_FAILURE_RATE"] = "0",
        ["HARBORLIN_ADS_SIMULATED_LOAD_DELAY_SECONDS"] = "0.1",
        ["HARBORLIN_ADS_SIMULATED_INIT_DELAY_SECONDS"] = "0.1",
        ["HARBORLIN_ADS_SIMULATED_INTERSTITIAL_CLOSE_DELAY_SECONDS"] = "0.2",
        ["HARBORLIN_ADS_SIMULATED_REWARDED_SECONDS"] = "0.5",
    };

    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    private enum Goal
    {
        Win,
        Lose,
    }

    [NeedsXvfbAndXdotoolFact]
    public void From_a_fresh_data_folder_real_clicks_play_chapter_one_by_every_way_into_a_level_with_each_held_tile_in_its_hand_slot()
    {
        var work = Path.Combine(Path.GetTempPath(), "tiles-routes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var data = Path.Combine(work, "data");
        var shots = Environment.GetEnvironmentVariable("TILES_WINDOW_TEST_SHOTS");
        var started = DateTime.UtcNow;
        var logs = new List<string>();
        try
        {
            using (var game = new WindowGame(work, data, QuickAds, "--clock", "2026-12-27T09:00:00+00:00"))
            {
                var play = new RoutePlayer(game, output);
                try
                {
                    // Level 1 opens by itself with the first-time tutorial.
                    play.WaitForGame(1, "the tutorial's level 1");
                    play.Play(Goal.Win);
                    play.OnResult("NextButton");

                    play.WaitForGame(2, "level 2 by next level");
                    if (shots is not null) play.ShotWithTilesInHand(Path.Combine(shots, "route-next-level-hand.png"));
                    play.Play(Goal.Win);
                    play.OnResult("HomeButton");

                    play.PlayFromTheMap(3);
                    play.Play(Goal.Win);
                    play.OnResult("NextButton");

                    play.WaitForGame(4, "level 4 by next level");
                    play.Play(Goal.Win, maxTaps: 4);
                    play.ReplayFromTheSettings(4);
                    play.Play(Goal.Win);
                    play.OnResult("NextButton");

                    // A chest level's card closes by itself, to the map and its rewards.
                    play.WaitForGame(5, "level 5 by next level");
                    play.Play(Goal.Win);
                    play.PlayFromTheMap(6);

                    // Levels 6 and 10 are the first with four kinds of icon, enough to fill the hand without a match.
                    Assert.Equal("LossRevivable", play.Play(Goal.Lose));
                    play.OnResult("ReplaySmallButton", "ReplayButton");

                    play.WaitForGame(6, "level 6 by try again");
                    if (shots is not null) play.ShotWithTilesInHand(Path.Combine(shots, "route-try-again-hand.png"));
                    play.Play(Goal.Win);
                    play.OnResult("NextButton");

                    for (var level = 7; level <= 9; level++)
                    {
                        play.WaitForGame(level, $"level {level} by next level");
                        play.Play(Goal.Win);
                        play.OnResult("NextButton");
                    }

                    play.WaitForGame(10, "level 10 by next level");
                    Assert.Equal("LossRevivable", play.Play(Goal.Lose));
                    play.Revive();
                    Assert.Equal("Victory", play.Play(Goal.Win));


                    // The chapter's end closes its card by itself: the map comes back in chapter 2, its first level current.
                    var home = play.WaitForHome(11);
                    Assert.Contains("PlayLevelButton", home.Buttons.Keys);
                    Assert.True(play.HandChecks >= 40, $"only {play.HandChecks} taps were checked with tiles in the hand");
                    Assert.Equal(0, game.Stop());
                }
                finally
                {
                    logs.AddRange(game.LogLines());
                }
            }

            // The daily challenge opens at a level far past chapter 1: the record of its opening is what the unlock
            // would have stored, laid into the player's preferences between two runs.
            var prefsFile = Path.Combine(data, "prefs.json");
            var prefs = Newtonsoft.Json.JsonConvert.DeserializeObject<JObject>(File.ReadAllText(prefsFile), new Newtonsoft.Json.JsonSerializerSettings { DateParseHandling = Newtonsoft.Json.DateParseHandling.None })!;
            Assert.Equal(10, (int)prefs["ints"]![Records.KeyLastLevelWon]!);
            ((JObject)prefs["strings"]!)[DailyChallengeModel.KeyUnlockingTime] = "2026-11-01T00:00:00.0000000Z";
            File.WriteAllText(prefsFile, prefs.ToString());

            // The second run is a German tablet: the same clicks find the scrapbook and the board at another shape and
            // in another language.
            var german = new Dictionary<string, string>(QuickAds) { ["LC_ALL"] = "de_DE.UTF-8", ["LANG"] = "de_DE.UTF-8" };
            using (var game = new WindowGame(work, data, german, "--clock", "2026-12-27T10:00:00+00:00", "--device", "tablet"))
            {
                var play = new RoutePlayer(game, output);
                try
                {
                    play.WaitForHome(11);
                    play.DailyChallengeFromTheScrapbook();
                    Assert.Equal("Victory", play.Play(Goal.Win));
                    Assert.Equal((768, 1024), play.Last.Window);
                    Assert.True(play.HandChecks >= 5, $"only {play.HandChecks} taps of the daily challenge were checked with tiles in the hand");
                    Assert.Equal(0, game.Stop());
                }
                finally
                {
                    logs.AddRange(game.LogLines());
                }
            }

            var complaints = logs.Where(l => (l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("[Warning]", StringComparison.Ordinal) || l.Contains("[Exception]", StringComparison.Ordinal))
                && !AllowedComplaints.Any(a => l.Contains(a.Text, StringComparison.Ordinal))).ToList();
            Assert.True(complaints.Count == 0, "the log holds:\n" + string.Join('\n', complaints));
            output.WriteLine($"played in {(DateTime.UtcNow - started).TotalSeconds:0} s");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>Plays the window as a player: taps tiles, answers the screens on the way, checks the hand after each tap.</summary>
    private sealed class RoutePlayer(WindowGame game, ITestOutputHelper output)
    {
        private readonly Dictionary<string, (int X, int Y)> lastSeen = new();
        private readonly DateTime started = DateTime.UtcNow;

        /// <summary>Screens that stand in the way of the next step and what closes them.</summary>
        private static readonly Dictionary<string, string[]> Closers = new()
        {
            ["PPTCScreen"] = ["AcceptButton"],
            ["RewardsScreen"] = ["CollectButton"],
        };

        /// <summary>Screens the steps below answer themselves.</summary>
        private static readonly HashSet<string> Handled = ["GameScreen", "ResultScreen", "DailyChallengeResultScreen", "HomeScreen", "SettingsScreen", "ScrapbookScreen", "MainTutorialScreen", "PowerUpUnlockScreen", "SplashScreen", "none"];

        private string? answered;

        /// <summary>The play last seen on the game screen.</summary>
        private int playedGame;

        public WindowProbeReading Last { get; private set; } = null!;

        /// <summary>Hand checks made with at least one tile in the hand.</summary>
        public int HandChecks { get; private set; }

        /// <summary>Answers what stands in the way (a system dialog, an ad, a pop-up, a power-up tutorial); true when it did or waits for one.</summary>
        private bool Overlay(WindowProbeReading r)
        {
            Last = r;
            if (r.Dialogs > 0)
            {
                game.Key(r, "Escape");
                return true;
            }
            if (r.AdShow is { } kind)
            {
                // A rewarded video is watched to its reward; then, like an interstitial, closed.
                if (kind == "rewarded" && !r.AdRewardEarned) return true;
                if (r.Ads.TryGetValue("Close", out var close)) game.Click(r, close);
                return true;
            }
            if (r.Tutorials.Count > 0 && r.PowerUps.TryGetValue(r.Tutorials[0], out var power))
            {
                game.Click(r, power);
                return true;
            }
            if (Closers.TryGetValue(r.Top, out var names)) return ClickWhenSteady(r, names) || true;
            if (!Handled.Contains(r.Top))
            {
                if (answered != r.Top) output.WriteLine("answering " + r.Top + ": " + string.Join(",", r.Buttons.Keys));
                answered = r.Top;
                return ClickWhenSteady(r, "CloseButton", "ContinueButton", "CollectButton", "OkButton", "YesButton", "PlayButton") || true;
            }
            return false;
        }

        /// <summary>Clicks the first of the buttons that stands where it stood in the previous reading (an opening screen still moves them).</summary>
        private bool ClickWhenSteady(WindowProbeReading r, params string[] names)
        {
            if (!r.Input) return false;
            foreach (var name in names)
            {
                if (!r.Buttons.TryGetValue(name, out var at)) continue;
                var key = r.Top + "/" + name;
                var steady = lastSeen.TryGetValue(key, out var before) && before == at;
                lastSeen[key] = at;
                if (!steady) return false;
                lastSeen.Remove(key);
                game.Click(r, at);
                return true;
            }
            return false;
        }

        private WindowProbeReading WaitFor(Func<WindowProbeReading, bool> done, string what) => game.WaitFor(r => !Overlay(r) && done(r), what, Bound);

        /// <summary>Waits for a new play of the level on the game screen (another than the last one played).</summary>
        public WindowProbeReading WaitForGame(int level, string what)
        {
            var r = WaitFor(r => r.InGame && r.Top is "GameScreen" or "MainTutorialScreen" or "PowerUpUnlockScreen" && r.Idle && r.State == "Incomplete" && r.Game != playedGame && r.Game != 0, what);
            Assert.True(r.Level == level, $"{what}: level {r.Level} plays");
            playedGame = r.Game;
            output.WriteLine($"{(DateTime.UtcNow - started).TotalSeconds:0} s: {what}");
            return r;
        }

        public void CheckHand(WindowProbeReading r)
        {
            var problem = r.HandProblem();
            Assert.True(problem is null, $"level {r.Level}, {r.Hand.Count} in the hand: {problem}\n{r.Raw}");
            if (r.Hand.Count > 0) HandChecks++;
        }

        /// <summary>
        /// Plays the running game until it ends, checking the hand after every tap, to a win or to a loss by filling the
        /// hand; at most <paramref name="maxTaps"/> taps when given, then the game is left running. Returns its state.
        /// </summary>
        public string Play(Goal goal, int? maxTaps = null)
        {
            for (var taps = 0; ; taps++)
            {
                var r = WaitFor(r => r.InGame && !r.Moving && (r.Still && r.Tiles.Count > 0 || r.GameOver), "a still board");
                CheckHand(r);
                if (r.GameOver) return r.State;
                if (taps == maxTaps) return r.State;
                Assert.True(taps < 400, $"the play stopped after {taps} taps on level {r.Level}");
                game.Click(r, goal == Goal.Win ? Winning(r) : Losing(r));
            }
        }

        /// <summary>Finishes a group the free tiles can finish without filling the hand; else pairs with the hand and frees the most tiles.</summary>
        private static (int X, int Y) Winning(WindowProbeReading r)
        {
            var held = r.Hand.GroupBy(i => i).ToDictionary(g => g.Key, g => g.Count());
            var free = r.Tiles.GroupBy(t => t.Icon).ToDictionary(g => g.Key, g => g.Count());
            var best = r.Tiles.OrderByDescending(t =>
            {
                var have = held.GetValueOrDefault(t.Icon);
                var need = t.Group - have;
                if (have + free[t.Icon] >= t.Group && r.Hand.Count + need <= 7) return 10000 - 1000 * need + 10 * have + t.Frees;
                var score = 60 * have + 8 * t.Frees + 3 * (free[t.Icon] - 1);
                if (have == 0 && r.Hand.Count >= 5) score -= 400;
                if (r.Hand.Count + 1 >= 7) score -= 5000;
                return score;
            }).ThenBy(t => t.Y).First();
            return (best.X, best.Y);
        }

        /// <summary>A free tile that makes no group in the hand while another can be taken.</summary>
        private static (int X, int Y) Losing(WindowProbeReading r)
        {
            var held = r.Hand.GroupBy(i => i).ToDictionary(g => g.Key, g => g.Count());
            var t = r.Tiles.OrderBy(t => held.GetValueOrDefault(t.Icon) + 1 >= t.Group ? 1 : 0).ThenByDescending(t => held.GetValueOrDefault(t.Icon)).First();
            return (t.X, t.Y);
        }

        /// <summary>On the result card of the game that ended, clicks the first of <paramref name="buttons"/> it offers, until the card goes.</summary>
        public void OnResult(params string[] buttons)
        {
            for (var clicks = 0; ; clicks++)
            {
                Assert.True(clicks < 5, "the result's " + string.Join(" or ", buttons) + " did not answer");
                var card = WaitFor(r => r.Top is "ResultScreen" or "DailyChallengeResultScreen" && r.Idle && ClickWhenSteady(r, buttons), "the result's " + string.Join(" or ", buttons));
                var gone = game.WaitFor(r => r.Top != card.Top || r.Frame > card.Frame + 120, "the card to go", Bound);
                if (gone.Top != card.Top) return;
                output.WriteLine($"level {card.Level}: the card's {string.Join(" or ", buttons)} did not answer a click at frame {card.Frame}:\n{card.Raw}");
            }
        }

        public WindowProbeReading WaitForHome(int current) =>
            WaitFor(r => r.Scene == "MetaScene" && r.Top == "HomeScreen" && r.Idle && r.Current == current, $"the map with level {current} current");

        /// <summary>The home screen's Play, with level <paramref name="level"/> current.</summary>
        public void PlayFromTheMap(int level)
        {
            WaitFor(r => r.Scene == "MetaScene" && r.Top == "HomeScreen" && r.Idle && r.Current == level && ClickWhenSteady(r, "PlayLevelButton"), "the map's Play");
            WaitForGame(level, $"level {level} from the map");
        }

        /// <summary>The game screen's gear, then Replay in the settings; waits for the new play of the same level.</summary>
        public void ReplayFromTheSettings(int level)
        {
            WaitFor(r => r.InGame && r.Top == "GameScreen" && r.Still && ClickWhenSteady(r, "SettingsButton"), "the game's gear");
            WaitFor(r => r.Top == "SettingsScreen" && ClickWhenSteady(r, "ReplayButton"), "Replay in the settings");
            WaitForGame(level, $"level {level} by replay");
        }

        /// <summary>The result card's revive, the video watched to its reward, and the revived game on the game screen.</summary>
        public void Revive()
        {
            var lost = Last.Game;
            WaitFor(r => r.Top == "ResultScreen" && r.Idle && ClickWhenSteady(r, "ReviveButton"), "the revive");
            WaitFor(r => r.InGame && r.Game == lost && r.State == "Revived" && r.Top == "GameScreen" && !r.Moving && r.Still, "the revived game");
        }

        /// <summary>The home screen's daily-challenge button, then today's playable piece of the season's picture.</summary>
        public void DailyChallengeFromTheScrapbook()
        {
            WaitFor(r => r.Top == "HomeScreen" && r.Idle && ClickWhenSteady(r, "DailyChallengeButton"), "the daily-challenge button");
            WaitFor(r =>
            {
                if (r.Top != "ScrapbookScreen" || !r.Idle || r.Segments.FirstOrDefault(s => s.State == "Playable") is not { X: > 0 } segment) return false;
                var key = "segment";
                var steady = lastSeen.TryGetValue(key, out var before) && before == (segment.X, segment.Y);
                lastSeen[key] = (segment.X, segment.Y);
                if (!steady) return false;
                game.Click(r, (segment.X, segment.Y));
                return true;
            }, "a playable piece of the picture");
            var r = WaitFor(r => r.InGame && r.Top == "GameScreen" && r.Idle && r.State == "Incomplete", "the daily challenge's game");
            playedGame = r.Game;
        }

        /// <summary>Plays on until the hand holds tiles and nothing moves, then saves the window.</summary>
        public void ShotWithTilesInHand(string file)
        {
            for (var taps = 0; taps < 40; taps++)
            {
                var r = WaitFor(r => r.InGame && !r.Moving && (r.Still && r.Tiles.Count > 0 || r.GameOver), "a still board");
                CheckHand(r);
                if (r.Hand.Count >= 2 || r.GameOver)
                {
                    Assert.True(game.Screenshot(file), "the window could not be saved to " + file);
                    return;
                }
                game.Click(r, Winning(r));
            }
        }
    }
}
#endif
