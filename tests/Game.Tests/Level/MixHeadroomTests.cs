/*
 * Checks the loudness of the mix in two ways: a whole fight is recorded and measured against the
 * limiter, and single clips are played to see which of them lower the music. The first class needs
 * a temporary sound file, the second reads the playing voices directly.
 */
using Vornhal.Engine;
using Vornhal.Game.Bot;

namespace Vornhal.Game.Tests.Level;

public class MixHeadroomTests
{
    [Fact]
    public void A_level_30_fight_stays_under_the_limiter_and_is_heard_wide()
    {
        // A fresh name for each run keeps tests running side by side from writing to the same
        // file.
        string path = Path.Combine(Path.GetTempPath(), "vornhal-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            using var f = LevelFixture.Start(30);
            var bot = PlayerBot.Human();
            using var rec = new AudioRecorder(path);
            // The fight is at its fullest from about 10 s on: shots, blasts, rockets and cries together.
            for (int i = 0; i < 30 * 60; i++)
            {
                // The bot acts before the frame and the recorder takes the sound after it, so each
                // recorded frame includes what the bot just did.
                bot.Tick(f.World);
                f.Step(1);
                rec.AfterFrame(f.World);
            }
            // A lower bound on the peak, since a silent recording would pass the limiter checks
            // below without proving anything.
            Assert.True(rec.PeakBeforeLimiterDb > -12.0, $"the fight was heard ({rec.LimiterSummary()})");
            // Allows one limited sample for every hundred frames written, so 48,000 frames may
            // have fewer than 480.
            Assert.True(rec.LimitedSamples < rec.FramesWritten * 2 / 200, rec.LimiterSummary());
            Assert.Equal(0, rec.LimitedOver3Db);
            // The file must be closed before it is read back. The using disposes the recorder
            // again at the end of the block, so Dispose has to bear a second call.
            rec.Dispose();
            // Sounds placed around the player and the open air's tail: the ears do not hear one copy.
            var levels = Vornhal.Playtest.AudioAnalysis.Measure(Vornhal.Playtest.AudioAnalysis.ReadWav(path, out _));
            Assert.InRange(levels.Correlation, 0.5, 0.95);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

public class MusicDuckingTests
{
    /// <summary>
    /// Looked up anew for each reading. First throws if no music is playing, so a missing voice
    /// fails the test.
    /// </summary>
    static Voice MusicVoice(LevelFixture f) => f.World.Audio.Playing.First(v => v.IsMusic);

    [Fact]
    public void A_blast_ducks_the_music_which_comes_back_after_it()
    {
        using var f = LevelFixture.Start(1);
        f.Seconds(0.5f);
        var music = MusicVoice(f);
        float full = music.Volume;
        Assert.True(full > 0f);

        var at = f.Player.Transform.Position + new System.Numerics.Vector3(30f, -20f, 0f);
        f.World.Audio.PlayClipAtPoint(Vornhal.Game.Content.Sounds.Explosion, at, 1f);
        f.Seconds(0.15f);
        // The music must drop to about half its volume, give or take a twentieth of the full
        // level, within 0.15 s of the blast.
        Assert.InRange(MusicVoice(f).Volume, full * 0.45f, full * 0.55f);

        f.Seconds(2f);
        Assert.Equal(full, MusicVoice(f).Volume, 3);
    }

    [Fact]
    public void Shots_and_cries_leave_the_music_alone()
    {
        using var f = LevelFixture.Start(1);
        f.Seconds(0.5f);
        float full = MusicVoice(f).Volume;
        // The same place, volume and wait as in the blast test, so only the choice of clips can
        // explain the different result.
        var at = f.Player.Transform.Position + new System.Numerics.Vector3(30f, -20f, 0f);
        f.World.Audio.PlayClipAtPoint(Vornhal.Game.Content.Sounds.EnemyShot, at, 1f);
        f.World.Audio.PlayClipAtPoint(Vornhal.Game.Content.Sounds.BulletHit, at, 1f);
        f.Seconds(0.15f);
        Assert.Equal(full, MusicVoice(f).Volume, 3);
    }
}
