/*
 * Checks how the sound manager and the effect player start, mute, fade and end sounds on a
 * headless host. A test creates the host first, then gets a manager from Manager and builds its
 * clips through Effect. It plays them directly or through a player, moves time on with Frames or
 * Advance, and reads the outcome from source volumes, group events, the source pool, the mixer or
 * the log. Clip lengths and time steps belong together: changing one can end an effect before the
 * check that needs it still playing.
 */
using Harborlin.Sound;
using Platform.Audio;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Harborlin.Tests.Sound;

/// <summary>The sound manager's groups and priorities, fades, pooled sources and the two persisted switches.</summary>
public class SoundManagerTests
{
    /// <summary>
    /// The mixer is assigned after the component exists but before the first frame, so whatever the
    /// manager does on that frame already finds it. Passing null gives a manager that has to work
    /// without a mixer.
    /// </summary>
    private static SoundManager Manager(TestHost host, AudioMixer? mixer)
    {
        var manager = new GameObject("SoundManager").AddComponent<SoundManager>();
        manager.AudioMixer = mixer;
        host.Frames(1);
        return manager;
    }

    /// <summary>
    /// Synthesises a new clip on each call, which lets SourceOf tell effects apart by clip
    /// reference. The length in seconds sets when the effect ends and must fit the times the test
    /// advances.
    /// </summary>
    private static SoundEffect Effect(string name, float seconds, AudioMixerGroup? group, string groupId = "", int priority = 0,
        SoundEffect.Behaviour behaviour = SoundEffect.Behaviour.Interrupt) => new(name)
    {
        AudioClip = AudioSynth.Tone(name, 440f, seconds),
        MixerGroup = group,
        GroupId = groupId,
        PriorityInGroup = priority,
        BehaviourOnPriorityCollision = behaviour,
    };

    /// <summary>
    /// No loop, no fade-in and no fade-out, so volumes change through priorities alone. It is
    /// evaluated inside the measured section of the allocation test, so building it must not
    /// allocate.
    /// </summary>
    private static SoundEffectPlayer.Data OneShot => new(false, 0f, 0f);

    /// <summary>
    /// Single throws when no playing source, or more than one, has the clip. Call it while exactly
    /// one instance plays, and keep the result in a local if the source is to be checked after it
    /// stops.
    /// </summary>
    private static AudioSource SourceOf(SoundManager manager, SoundEffect effect) =>
        manager.AudioSourcePool.Single(s => s.IsPlaying && ReferenceEquals(s.Clip, effect.AudioClip));

    /// <summary>
    /// Muting must not stop the lower effect: it runs on silently and becomes audible again when
    /// the higher one ends.
    /// </summary>
    [Fact]
    public void AHigherPriorityInterruptMutesThePlayingEffectUntilItEnds()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var manager = Manager(host, mixer);
        var low = Effect("low", 2f, mixer.Master, "voice", 1);
        var high = Effect("high", 0.5f, mixer.Master, "voice", 2);
        manager.PlaySoundEffect(low, OneShot);
        host.Frames(2);
        manager.PlaySoundEffect(high, OneShot);
        var lowSource = SourceOf(manager, low);
        host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal(0f, lowSource.Volume);
        Assert.True(lowSource.IsPlaying);
        Assert.True(manager.GetGroupEvents("voice")[0].IsMuted);

        // Now 0.8 s after the higher effect started: its 0.5 s clip is over, while the 2 s clip
        // below it still has more than a second to run.
        host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Single(manager.GetGroupEvents("voice"));
        Assert.False(manager.GetGroupEvents("voice")[0].IsMuted);
        Assert.Equal(1f, lowSource.Volume);
    }

    /// <summary>
    /// The first two numbers are the priorities of the playing and the incoming effect. Incoming 1
    /// against playing 2 is dropped whatever its behaviour. Among equals, Interrupt plays and mutes
    /// the first, Overlap plays beside it, and DoNotPlay drops the newcomer. The last row shows
    /// that priority 0 follows the same rule as 1 against 1.
    /// </summary>
    [Theory]
    [InlineData(2, 1, SoundEffect.Behaviour.Interrupt, false, 1f)]
    [InlineData(2, 1, SoundEffect.Behaviour.Overlap, false, 1f)]
    [InlineData(2, 1, SoundEffect.Behaviour.DoNotPlay, false, 1f)]
    [InlineData(1, 1, SoundEffect.Behaviour.Interrupt, true, 0f)]
    [InlineData(1, 1, SoundEffect.Behaviour.Overlap, true, 1f)]
    [InlineData(1, 1, SoundEffect.Behaviour.DoNotPlay, false, 1f)]
    [InlineData(0, 0, SoundEffect.Behaviour.Interrupt, true, 0f)]
    public void TheNewEffectsBehaviourDecidesAmongEqualsAndALowerOneNeverSounds(int playing, int incoming, SoundEffect.Behaviour behaviour,
        bool newPlays, float firstVolume)
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var manager = Manager(host, mixer);
        var first = Effect("first", 2f, mixer.Master, "group", playing);
        var second = Effect("second", 2f, mixer.Master, "group", incoming, behaviour);
        manager.PlaySoundEffect(first, OneShot);
        host.Frames(1);
        manager.PlaySoundEffect(second, OneShot);
        // Long enough for a mute to take effect, yet well inside both 2 s clips, so SourceOf still
        // finds the first effect.
        host.Advance(TimeSpan.FromSeconds(0.3));

        // A refused effect must leave no event behind in its group, hence a count of 1 and not 2.
        Assert.Equal(newPlays ? 2 : 1, manager.GetGroupEvents("group").Count);
        Assert.Equal(newPlays, manager.AudioSourcePool.Any(s => s.IsPlaying && ReferenceEquals(s.Clip, second.AudioClip)));
        Assert.Equal(firstVolume, SourceOf(manager, first).Volume);
    }

    /// <summary>
    /// Ties resolve differently by priority: of two events at 0 the first added wins, of two at 2
    /// the last added wins. No frame runs between the calls, so events have to be registered within
    /// PlaySoundEffect itself.
    /// </summary>
    [Fact]
    public void TheTopOfAGroupIsTheLatestOfTheHighestPriorityElseTheFirstAdded()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var manager = Manager(host, mixer);
        var zeroA = Effect("zeroA", 2f, mixer.Master, "g", 0, SoundEffect.Behaviour.Overlap);
        var zeroB = Effect("zeroB", 2f, mixer.Master, "g", 0, SoundEffect.Behaviour.Overlap);
        manager.PlaySoundEffect(zeroA, OneShot);
        manager.PlaySoundEffect(zeroB, OneShot);
        Assert.Same(zeroA, manager.GetHighestPriorityAudioEvent("g")!.SoundEffect);

        var twoA = Effect("twoA", 2f, mixer.Master, "g", 2, SoundEffect.Behaviour.Overlap);
        var twoB = Effect("twoB", 2f, mixer.Master, "g", 2, SoundEffect.Behaviour.Overlap);
        manager.PlaySoundEffect(twoA, OneShot);
        manager.PlaySoundEffect(twoB, OneShot);
        Assert.Same(twoB, manager.GetHighestPriorityAudioEvent("g")!.SoundEffect);
        Assert.Null(manager.GetHighestPriorityAudioEvent("none"));
    }

    /// <summary>
    /// The clip lasts 0.3 s, so finding it still playing after 1 s proves that it loops.
    /// </summary>
    [Fact]
    public void ALoopingEffectWithoutGroupIsStoppedByNameAfterItsFadeOut()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var manager = Manager(host, mixer);
        var loop = Effect("hum", 0.3f, mixer.Master);
        manager.PlaySoundEffect(loop, new SoundEffectPlayer.Data(true, 0f, 0.5f));
        host.Advance(TimeSpan.FromSeconds(1));
        var source = SourceOf(manager, loop);
        manager.StopSoundEffect(loop);
        host.Advance(TimeSpan.FromSeconds(0.25));
        Assert.True(source.IsPlaying);
        // Halfway through the 0.5 s fade a volume near 0.5 is expected; the wide range leaves room
        // for frame steps. The next step brings the total to 0.65 s, past the end of the fade.
        Assert.InRange(source.Volume, 0.3f, 0.7f);
        host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.False(source.IsPlaying);
        host.Frames(1);
        Assert.Empty(manager.GetGroupEvents("hum"));
    }

    /// <summary>
    /// Three plays without time passing need three sources, because none has ended yet. The 15
    /// later plays must find those three free again, as each 0.2 s wait outlasts the 0.05 s clip.
    /// </summary>
    [Fact]
    public void PooledSourcesAreReusedOnceTheirEffectsEnded()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var manager = Manager(host, mixer);
        var tap = Effect("tap", 0.05f, mixer.Master);
        for (var i = 0; i < 3; i++) manager.PlaySoundEffect(tap, OneShot);
        Assert.Equal(3, manager.AudioSourcePool.Count);
        host.Advance(TimeSpan.FromSeconds(0.2));
        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < 3; i++) manager.PlaySoundEffect(tap, OneShot);
            host.Advance(TimeSpan.FromSeconds(0.2));
        }

        Assert.Equal(3, manager.AudioSourcePool.Count);
    }

    [Fact]
    public void AfterWarmUpPlayingGroupedAndUngroupedEffectsAllocatesNothing()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var manager = Manager(host, mixer);
        var tap = Effect("tap", 0.05f, mixer.Master);
        var chime = Effect("chime", 0.1f, mixer.Master, "match", 1);
        var player = new GameObject("Player").AddComponent<SoundEffectPlayer>();
        player.SoundEffects = [tap];
        void Round()
        {
            player.Play();
            manager.PlaySoundEffect(chime, OneShot);
            host.Frames(10);
        }

        // Warm-up rounds let the pool, the group's storage and first-call costs settle before
        // anything is counted.
        for (var i = 0; i < 5; i++) Round();
        var allocated = 0L;
        for (var i = 0; i < 20; i++)
        {
            // The counter is cumulative for this thread, so the difference covers just the two
            // play calls. Frames stays outside the window because the host's own allocations are
            // not under test.
            var before = GC.GetAllocatedBytesForCurrentThread();
            player.Play();
            manager.PlaySoundEffect(chime, OneShot);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Frames(10);
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheSwitchesSetTheMixerAndAreReadBackByTheNextManager()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var manager = Manager(host, mixer);
        Assert.True(manager.SoundEnabled);
        manager.SoundEnabled = false;
        manager.MusicEnabled = false;
        Assert.True(mixer.GetFloat("SoundEffectsVolume", out var effects));
        Assert.Equal(AudioMixer.SilenceDb, effects);
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.Equal(AudioMixer.SilenceDb, music);
        // The fallback of 1 makes a missing key fail here, so a pass proves that 0 was really
        // stored.
        Assert.Equal(0, PlayerPrefs.GetInt(SoundManager.SoundEnabledPrefsKey, 1));

        // A new process: the manager reads the stored switches when it is created.
        GameObject.Destroy(manager.GameObject);
        host.Frames(1);
        var nextMixer = AudioMixer.CreateStandard();
        var next = new GameObject("SoundManager").AddComponent<SoundManager>();
        // Read before a mixer is assigned or a frame runs, so the values can only come from the
        // preferences. The fresh mixer must then be silenced by the new manager itself.
        Assert.False(next.SoundEnabled);
        Assert.False(next.MusicEnabled);
        next.AudioMixer = nextMixer;
        host.Frames(1);
        Assert.True(nextMixer.GetFloat("MusicVolume", out var restored));
        Assert.Equal(AudioMixer.SilenceDb, restored);
        next.MusicEnabled = true;
        Assert.True(nextMixer.GetFloat("MusicVolume", out var on));
        Assert.Equal(0f, on);
    }

    /// <summary>
    /// With no mixer there is no volume to turn down, so the manager has to refuse the effect
    /// before it takes a source from the pool.
    /// </summary>
    [Fact]
    public void WithoutAMixerEffectsAreNotStartedWhileSwitchedOff()
    {
        using var host = new TestHost();
        var manager = Manager(host, null);
        manager.SoundEnabled = false;
        manager.PlaySoundEffect(Effect("tap", 0.1f, null), OneShot);
        Assert.Empty(manager.AudioSourcePool);
    }

    [Fact]
    public void APlayerLogsAnInvalidSlotAndSharesASequentialIndexByItsStaticId()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var manager = Manager(host, mixer);
        var effects = new[] { Effect("a", 0.1f, mixer.Master), Effect("b", 0.1f, mixer.Master), Effect("c", 0.1f, mixer.Master) };
        var one = new GameObject("One").AddComponent<SoundEffectPlayer>();
        var two = new GameObject("Two").AddComponent<SoundEffectPlayer>();
        foreach (var p in new[] { one, two })
        {
            p.SoundEffects = effects;
            p.PlayOrder = SoundEffectPlayer.Order.Sequential;
            p.StaticId = "shared";
        }

        one.Play();
        two.Play();
        one.Play();
        // Maps the first letter of each played clip name to its slot. With an index per player the
        // result would be 0, 0, 1; the shared id gives 0, 1, 2 across both.
        Assert.Equal([0, 1, 2], AudioRuntime.For(host.Engine).Played.Select(p => "abc".IndexOf(p.Clip[0])).ToArray());

        var broken = new GameObject("Broken").AddComponent<SoundEffectPlayer>();
        // An effect with a name but no clip is what makes the slot invalid. The message counts
        // slots from 0 and names the game object.
        broken.SoundEffects = [new SoundEffect("silent")];
        broken.Play();
        Assert.Contains(host.Log.Entries, e => e.Message == "Invalid Sound Effect in slot 0 of Broken's Sound Effect Player.");
    }
}
