using Vornhal.Engine;
using Vornhal.Game.Bot;

namespace Vornhal.Game.Tests.Level;

public class MixHeadroomTests
{
    [Fact]
    public void A_level_30_fight_stays_under_the_limiter()
    {
        string path = Path.Combine(Path.GetTempPath(), "vornhal-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            using var f = LevelFixture.Start(30);
            var bot = PlayerBot.Human();
            using var rec = new AudioRecorder(path);
            // The fight is at its fullest from about 10 s on: shots, blasts, rockets and cries together.
            for (int i = 0; i < 30 * 60; i++)
            {
                bot.Tick(f.World);
                f.Step(1);
                rec.AfterFrame(f.World);
            }
            Assert.True(rec.PeakBeforeLimiterDb > -12.0, $"the fight was heard ({rec.LimiterSummary()})");
            Assert.True(rec.LimitedSamples < rec.FramesWritten * 2 / 200, rec.LimiterSummary());
            Assert.Equal(0, rec.LimitedOver3Db);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
