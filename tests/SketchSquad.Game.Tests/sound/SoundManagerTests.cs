using SketchSquad.Game.Sound;
using SketchSquad.Game.Tests.Game;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Game.Tests.Sound;

public class SoundManagerTests
{
    /// <summary>Level 4 (gates, then enemies) with the two strokes of the command-line script, until the enemies are met.</summary>
    static void PlayIntoTheFight(ShippedGame game)
    {
        game.Host.Step(34);
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i <= 60; i++)
            {
                float x = row == 0 ? 0.55f + 0.37f * i / 60f : 0.92f - 0.37f * i / 60f;
                game.Pointer.Press(ShippedGame.At(x, row == 0 ? 0.78f : 0.86f));
                game.Host.Step();
            }
        }
        game.Pointer.Release();
        game.StepUntil(() => game.CountOf("Sound:Fight") > 0, limit: 1200, "the fight");
    }

    [Fact]
    public void A_played_level_sounds_its_events_once_a_frame_each_and_the_log_names_what_played()
    {
        using var game = new ShippedGame(startLevel: 3, levels: ShippedGame.Classic);
        PlayIntoTheFight(game);

        var played = game.Host.Context.SoundRecorder.Requests;
        foreach (var kind in new[] { SoundKind.Spawn, SoundKind.Gate, SoundKind.Death, SoundKind.Fight })
            Assert.True(played.Any(r => r.Kind == kind), $"no {kind} sound");
        // Crowds pass the gates and die together: still one request a kind a frame.
        Assert.Equal(played.Count, played.Select(r => (r.Kind, r.Frame)).Distinct().Count());
        Assert.Equal(played.Select(r => ((int)r.Frame, SoundFacility.TraceName(r.Kind))),
            game.Events.Where(e => e.Name.StartsWith("Sound:", StringComparison.Ordinal)));
        Assert.All(played, r => Assert.Equal(SoundFacility.DefaultEffectsVolume, r.Volume));
    }

    [Fact]
    public void Clicking_a_control_plays_the_button_sound()
    {
        using var game = new ShippedGame();
        game.Host.Step();
        game.Click(game.UI.HapticBtn!);

        var button = Assert.Single(game.Host.Context.SoundRecorder.Requests);
        Assert.Equal(SoundKind.Button, button.Kind);
        Assert.Contains((game.Frame, "Sound:Button"), game.Events);
    }

    [Theory]
    [InlineData(0, 80, 50, false, 0f, 0f)]
    [InlineData(1, 30, 70, true, 0.3f, 0.7f)]
    [InlineData(1, 250, -5, true, 1f, 0f)]
    public void Stored_settings_set_the_sound_from_the_first_frame(int on, int effects, int music, bool plays, float effectsVolume,
        float musicLevel)
    {
        using var profile = new TestProfile();
        using (var first = new ShippedGame(profile: profile))
        {
            var settings = first.Host.Context.Settings;
            settings.SetInt(SoundManager.IsSoundOn, on);
            settings.SetInt(SoundManager.SoundVolume, effects);
            settings.SetInt(SoundManager.MusicVolume, music);
        }

        using var game = new ShippedGame(profile: profile);
        var sound = game.Host.Context.Sound;
        Assert.Equal((plays, musicLevel), (sound.IsOn, sound.MusicLevel));
        Assert.Equal(musicLevel, game.Host.Context.SoundRecorder.MusicVolume);
        game.Host.Step();
        game.Click(game.UI.HapticBtn!);
        var played = game.Host.Context.SoundRecorder.Requests;
        if (plays) Assert.Equal(effectsVolume, Assert.Single(played).Volume);
        else Assert.Empty(played);
    }

    [Fact]
    public void The_settings_calls_store_clamp_and_apply_at_once_as_does_a_value_stored_by_anyone()
    {
        using var profile = new TestProfile();
        using (var game = new ShippedGame(profile: profile))
        {
            var sound = game.Host.Context.Sound;
            var store = game.Host.Context.Settings;
            // As the settings screen stores a slider's value.
            store.SetInt(SoundManager.SoundVolume, 40);
            Assert.Equal(0.4f, sound.EffectsVolume);
            store.Delete(SoundManager.SoundVolume);
            Assert.Equal(1f, sound.EffectsVolume);

            SoundManager.SetSoundVolume(140);
            SoundManager.SetMusicVolume(25);
            SoundManager.SetSoundOn(false);
            Assert.Equal((false, 1f, 0.25f, 0f), (sound.IsOn, sound.EffectsVolume, sound.MusicVolume, game.Host.Context.SoundRecorder.MusicVolume));
            SoundManager.Play(SoundKind.Win);
            Assert.Empty(game.Host.Context.SoundRecorder.Requests);
        }

        using var again = new ShippedGame(profile: profile);
        var settings = again.Host.Context.Settings;
        Assert.Equal((0, 100, 25), (settings.GetInt(SoundManager.IsSoundOn, 1), settings.GetInt(SoundManager.SoundVolume), settings.GetInt(SoundManager.MusicVolume)));
        Assert.False(again.Host.Context.Sound.IsOn);
    }
}
