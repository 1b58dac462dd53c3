/*
 * Runs three worlds one after another on the same data directory, each disposed before the next
 * opens, so that only the stored settings can carry the mute switch across. The first world mutes,
 * the second finds itself muted and unmutes, and the third checks what was left behind.
 */
using Project.Game.Controls;
using Torvel.Core.Sound;

namespace Shoal.Game.Tests.Controls;

public sealed class DesktopKeysTests
{
    [Fact]
    public void M_mutes_every_sound_playing_and_the_switch_is_kept_for_the_next_run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shoal-mute-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(content: GameContent.Register, dataDirectory: dir))
            {
                StartScene.Build();
                host.RunFrames(3);
                Assert.False(SoundManager.Muted);
                var source = SoundManager.GetAudioSource(SoundManager.PlayLocalSound("explode"))!;
                host.Frame();
                Assert.True(source.Volume > 0f);

                host.Input.TapKey(Key.M);
                host.Frame();
                Assert.True(SoundManager.Muted);
                // The switch has already turned in the frame of the tap; the volume of a source
                // that is playing is checked one frame later.
                host.Frame();
                Assert.Equal(0f, source.Volume);
                Assert.True(source.IsPlaying);   // silenced, not stopped
                Assert.Equal(0f, SoundManager.GetAudioSource(SoundManager.PlayLocalSound("gate"))!.Volume);
            }
            using (var host = new HeadlessHost(content: GameContent.Register, dataDirectory: dir))
            {
                Assert.False(SoundManager.Muted);   // a new world starts sounding until the start scene reads the switch
                StartScene.Build();
                host.Frame();
                Assert.True(SoundManager.Muted);

                host.Input.TapKey(Key.M);
                host.Frame();
                Assert.False(SoundManager.Muted);
                Assert.True(SoundManager.GetAudioSource(SoundManager.PlayLocalSound("gate"))!.Volume > 0f);
            }
            using (new HeadlessHost(content: GameContent.Register, dataDirectory: dir))
            {
                StartScene.Build();
                Assert.False(SoundManager.Muted);
                // Muted is false in a new world anyway, so the stored "0" is the proof that
                // unmuting was saved.
                Assert.Equal("0", Shoal.Engine.World.Current.Settings.GetString(DesktopKeys.MutedKey));
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
