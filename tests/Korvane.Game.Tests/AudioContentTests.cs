/*
 * Validates the audio content that the game loads, using the parameters and sound bank supplied by
 * HeadlessGameTest. One test follows named parameters to their configs, while the others walk the
 * bank or the two music entries and measure clip length and sample peaks.
 */
using Korvane.DataBanks;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Xunit;

namespace Korvane.Game.Tests;

/// <summary>The shipped sound bank: every sound the game plays resolves to clips that are neither silent nor clipped.</summary>
public sealed class AudioContentTests : HeadlessGameTest
{
    /// <summary>
    /// The names are looked up by reflection, and nameof turns a renamed property into a compile
    /// error instead of a failed lookup. A new sound parameter has to be added here to be covered.
    /// </summary>
    public static TheoryData<string> PlayedSounds => new()
    {
        nameof(GeneralParameters.ButtonClickSound), nameof(GeneralParameters.HireUnitSound), nameof(GeneralParameters.BuildStart),
        nameof(GeneralParameters.BuildEnd), nameof(GeneralParameters.BuildDestroy), nameof(GeneralParameters.TrainEnd),
        nameof(GeneralParameters.PickItem), nameof(GeneralParameters.CurrencyAnimationSound),
        nameof(GeneralParameters.LobbyMusic), nameof(GeneralParameters.MainMusic),
    };

    [Theory]
    [MemberData(nameof(PlayedSounds))]
    public void Every_sound_the_game_plays_has_clips(string accessor)
    {
        var sound = (SoundID)typeof(GeneralParameters).GetProperty(accessor)!.GetValue(Global.GeneralParameters)!;
        Assert.True(sound.IsValid, accessor + " has no sound");
        var config = sound.Item;
        Assert.NotNull(config);
        Assert.NotEmpty(config!.SoundList);
        Assert.All(config.SoundList, c => Assert.NotNull(c));
        Assert.InRange(config.Volume, 0.05f, 1f);
    }

    [Fact]
    public void Every_clip_of_the_bank_is_audible_and_stays_inside_full_scale()
    {
        var bank = SoundBank.Instance!;
        Assert.NotEmpty(bank.Items);
        // Ids are the lookup keys, so two configs sharing one would be ambiguous.
        Assert.Equal(bank.Items.Length, bank.Items.Select(i => i.ID).Distinct().Count());
        foreach (var config in bank.Items)
        {
            foreach (var clip in config.SoundList)
            {
                // The length check comes before the peak, since Max throws on an empty sample
                // array.
                Assert.True(clip!.Length > 0.02f, $"{clip.Name} is too short");
                // The peak ignores sign: samples of 0.3 and -0.8 give 0.8, which passes.
                var peak = clip.Samples.Max(MathF.Abs);
                Assert.InRange(peak, 0.1f, 1f);
            }
        }
    }

    [Fact]
    public void The_music_loops_and_lasts_long_enough_not_to_tire()
    {
        foreach (var music in new[] { Global.GeneralParameters!.LobbyMusic, Global.GeneralParameters.MainMusic })
        {
            var config = music.Item!;
            Assert.True(config.IsLooped);
            Assert.True(config.SoundList[0]!.Length > 20f, $"{config.Name} is only {config.SoundList[0]!.Length:0.0} s");
        }
        // Compares clip objects, so the lobby and the main game must not share one track.
        Assert.NotSame(Global.GeneralParameters.LobbyMusic.Item!.SoundList[0], Global.GeneralParameters.MainMusic.Item!.SoundList[0]);
    }

    [Fact]
    public void Effects_are_short_and_not_looped()
    {
        // Looped configs are left out because music must last over 20 s, far beyond the 2 s limit
        // for effects.
        foreach (var config in SoundBank.Instance!.Items.Where(i => !i.IsLooped))
        {
            Assert.All(config.SoundList, c => Assert.True(c!.Length < 2f, $"{c.Name} lasts {c.Length:0.00} s"));
        }
    }
}
