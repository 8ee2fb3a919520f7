using SketchSquad.Game.Tests.Util;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Runtime.Tests.Sound;

public class SoundFacilityTests
{
    [Fact]
    public void Each_kind_plays_once_a_frame_and_again_the_next_frame()
    {
        var recorder = new SoundRecorder();
        long frame = 7;
        var sound = new SoundFacility(recorder, () => frame);

        Assert.True(sound.Play(SoundKind.Death));
        Assert.False(sound.Play(SoundKind.Death)); // a crowd dying at once is one sound
        Assert.True(sound.Play(SoundKind.Fight));
        frame = 8;
        Assert.True(sound.Play(SoundKind.Death));

        var volume = SoundFacility.DefaultEffectsVolume;
        Assert.Equal(
            [new SoundRequest(SoundKind.Death, volume, 7), new SoundRequest(SoundKind.Fight, volume, 7), new SoundRequest(SoundKind.Death, volume, 8)],
            recorder.Requests);
        Assert.Equal(2, recorder.CountOf(SoundKind.Death));
    }

    [Fact]
    public void Switched_off_drops_effects_and_silences_the_music_until_switched_on()
    {
        var recorder = new SoundRecorder();
        long frame = 1;
        var sound = new SoundFacility(recorder, () => frame);
        Assert.Equal(SoundFacility.DefaultMusicVolume, recorder.MusicVolume); // heard as soon as the output is set

        sound.SetOn(false);
        Assert.False(sound.Play(SoundKind.Win));
        Assert.Equal(0f, recorder.MusicVolume);
        sound.SetMusicVolume(0.3f);
        Assert.Equal(0f, recorder.MusicVolume);

        sound.SetOn(true);
        Assert.Equal(0.3f, recorder.MusicVolume);
        // A request dropped while off did not use up the frame.
        Assert.True(sound.Play(SoundKind.Win));
        Assert.Single(recorder.Requests);
    }

    [Theory]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(3f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(float.NaN, 0f, false)]
    public void Effects_volume_is_kept_within_range_and_zero_plays_nothing(float set, float kept, bool plays)
    {
        var recorder = new SoundRecorder();
        var sound = new SoundFacility(recorder);
        sound.SetEffectsVolume(set);

        Assert.Equal(kept, sound.EffectsVolume);
        Assert.Equal(plays, sound.Play(SoundKind.Button));
        if (plays) Assert.Equal(kept, Assert.Single(recorder.Requests).Volume);
    }

    sealed class CountingOutput : ISoundOutput
    {
        public int Played;
        public void Play(in SoundRequest request) => Played++;
        public void SetMusicVolume(float volume) { }
    }

    [Fact]
    public void Requests_allocate_nothing()
    {
        var output = new CountingOutput();
        long frame = 0;
        var sound = new SoundFacility(output, () => frame);
        var kinds = Enum.GetValues<SoundKind>();
        void Frames()
        {
            for (int i = 0; i < 1000; i++, frame++)
                foreach (var kind in kinds) sound.Play(kind);
        }
        Frames();
        Assert.Equal(0, SteadyAllocation.Of(Frames, rounds: 3));
        Assert.Equal(4000 * kinds.Length, output.Played);
    }

    [Fact]
    public void Without_an_output_nothing_plays_and_names_follow_the_kinds()
    {
        var sound = new SoundFacility();
        Assert.False(sound.Play(SoundKind.Spawn));
        Assert.Equal("Sound:FenceHit", SoundFacility.TraceName(SoundKind.FenceHit));
        Assert.Throws<ArgumentOutOfRangeException>(() => sound.Play((SoundKind)99));
    }
}
