/*
 * Tests how AudioManager starts, stops and remembers sounds, using a small bank built in code. The
 * constructor prepares preferences, progress and the bank before it creates the manager, then
 * steps one frame. Tests call the manager directly for music and go through SoundID.Play for
 * effects, whose objects become children of the manager. Removed objects are checked after a later
 * frame, as they do not vanish within the call.
 */
using Korvane.DataBanks;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Progress;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class AudioManagerTests : HeadlessGameTest
{
    private const int MusicId = 10;
    private const int EffectId = 1;
    private const int ThreeClipsId = 14;
    private const int NoClipsId = 20;

    /// <summary>
    /// xUnit creates a new instance per test, so the GUID gives every test its own preferences
    /// folder.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "korvane-audio-" + Guid.NewGuid().ToString("N"));
    private readonly AudioManager _audio;
    /// <summary>
    /// Kept as a field so that a test can give this installed config a clip later on.
    /// </summary>
    private readonly SoundConfig _noClips;

    public AudioManagerTests()
    {
        // Must come before the progress record is created, so that the record works with the
        // temporary folder.
        Host.Core.SetService(new Preferences(_dataFolder));
        // A fixed seed makes draws from the shared random source repeatable.
        RandomSource.Shared.Seed(7);
        PlayerProgress.CreatePlayerProgress();
        _noClips = Config(NoClipsId, true);
        TestSoundBank.Install(
            Config(MusicId, true, Clip("music", 4f)),
            Config(EffectId, false, Clip("click", 0.5f)),
            Config(ThreeClipsId, false, Clip("a", 0.1f), Clip("b", 0.1f), Clip("c", 0.1f)),
            _noClips);
        _audio = new SceneObject("AudioManager").AddComponent<AudioManager>();
        Host.Step();
    }

    public override void Dispose()
    {
        // The base class shuts down first, and the folder is deleted last. The Exists check is
        // needed because Directory.Delete throws when the folder is missing.
        base.Dispose();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, true);
        }
    }

    [Fact]
    public void Turning_sound_off_stops_the_music_at_once_and_on_again_restarts_it_from_the_start()
    {
        _audio.PlayMusic(new SoundID(MusicId));
        Host.RunFor(1f);
        var first = _audio.CurrentMusicObject!;
        var firstSource = first.GetComponent<AudioSource>()!;
        Assert.True(firstSource.IsPlaying);
        // Shows that playback had moved on, which gives the later check for a restart at 0 its
        // meaning.
        Assert.True(firstSource.Time > 0.5f);

        _audio.SetSoundsEnabled(false);
        // The reference is cleared within the call, but the object itself is gone only after the
        // next frame.
        Assert.Null(_audio.CurrentMusicObject);
        Assert.False(PlayerProgress.Instance!.IsSoundsEnabled);
        Host.Step();
        Assert.False(first.IsAlive);

        _audio.SetSoundsEnabled(true);
        var second = _audio.CurrentMusicObject!;
        var secondSource = second.GetComponent<AudioSource>()!;
        Assert.NotSame(first, second);
        Assert.True(secondSource.IsPlaying);
        Assert.True(secondSource.loop);
        // Read before any frame runs, so the time is exactly 0 and not merely small.
        Assert.Equal(0f, secondSource.Time);
        Assert.True(PlayerProgress.Instance!.IsSoundsEnabled);
    }

    [Fact]
    public void With_sound_off_effects_are_created_silently_and_removed_after_their_length()
    {
        _audio.SetSoundsEnabled(false);
        // Play still returns a source with sound off. Its object lives as long as the 0.5 s clip:
        // present at 0.4 s, gone at 0.6 s.
        var source = new SoundID(EffectId).Play()!;
        Assert.NotNull(source);
        Assert.False(source.IsPlaying);
        Assert.Same(_audio.Transform, source.Transform.Parent);

        Host.RunFor(0.4f);
        Assert.True(source.SceneObject.IsAlive);
        Host.RunFor(0.2f);
        Assert.False(source.SceneObject.IsAlive);
    }

    [Fact]
    public void An_effect_plays_when_sound_is_on_and_is_not_looped_unless_its_config_says_so()
    {
        var source = new SoundID(EffectId).Play()!;
        Assert.True(source.IsPlaying);
        Assert.False(source.loop);
        Assert.Equal(0.5f, source.clip!.Length, 3);
    }

    [Fact]
    public void A_sound_with_three_clips_picks_among_them()
    {
        var picked = new HashSet<string>();
        // With equal chances, 60 draws would miss one of the three clips less than once in a
        // billion runs.
        for (var i = 0; i < 60; i++)
        {
            picked.Add(new SoundID(ThreeClipsId).Play()!.clip!.Name);
        }
        Assert.Equal(new HashSet<string> { "a", "b", "c" }, picked);
    }

    [Fact]
    public void A_music_request_without_clips_stops_the_old_music_and_is_remembered()
    {
        _audio.PlayMusic(new SoundID(MusicId));
        var old = _audio.CurrentMusicObject!;
        var silent = new SoundID(NoClipsId);

        // A request that cannot play still replaces the current music and becomes LastPlayedMusic,
        // held as the same SoundID object.
        _audio.PlayMusic(silent);
        Assert.Null(_audio.CurrentMusicObject);
        Assert.Same(silent, _audio.LastPlayedMusic);
        Host.Step();
        Assert.False(old.IsAlive);

        // Re-enabling sound tries the remembered request again, which now finds a clip.
        _noClips.soundList = [Clip("late", 2f)];
        // The bank holds the same config object, so the new clip is visible at once. Switching off
        // and on is what triggers the replay.
        _audio.SetSoundsEnabled(false);
        _audio.SetSoundsEnabled(true);
        Assert.Equal("late", _audio.CurrentMusicObject!.GetComponent<AudioSource>()!.clip!.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(99)]
    public void Invalid_or_unknown_references_play_nothing(int id)
    {
        Assert.Null(new SoundID(id).Play());
        // Effects are parented to the manager, so a count of 0 proves that no object was left
        // behind.
        Assert.Equal(0, _audio.Transform.ChildCount);
    }

    [Fact]
    public void A_sound_with_an_empty_clip_slot_plays_nothing()
    {
        TestSoundBank.Install(Config(30, false, Clip("x", 0.2f), null));
        Assert.Null(new SoundID(30).Play());
        Assert.Equal(0, _audio.Transform.ChildCount);
    }

    [Fact]
    public void The_switch_is_read_from_the_progress_record_before_the_first_frame()
    {
        // The record is changed before the second manager exists, so its value can only come from
        // reading the record.
        PlayerProgress.Instance!.SetSoundEnabled(false);
        var other = new SceneObject("Audio2").AddComponent<AudioManager>();
        Host.Step();
        Assert.False(other.IsSoundsEnabled);
    }

    /// <summary>
    /// The samples stay at zero because only name and length matter here. At the default rate, 0.5
    /// s takes half that many samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    /// <summary>
    /// Called without clips, params passes an empty array, not null.
    /// </summary>
    private static SoundConfig Config(int id, bool looped, params AudioClip?[] clips) =>
        new() { id = id, soundList = clips, isLooped = looped, Name = "Sound" + id };

    /// <summary>Puts a bank made in code in place of the content's, so each case sets its own clips.</summary>
    private sealed class TestSoundBank : SoundBank
    {
        /// <summary>
        /// Replaces the whole static bank, so ids from an earlier Install no longer resolve.
        /// </summary>
        public static void Install(params SoundConfig[] items) => instance = new TestSoundBank { items = items };
    }
}
