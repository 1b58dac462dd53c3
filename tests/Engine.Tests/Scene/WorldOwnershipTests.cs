/*
 * Makes two worlds on one thread and checks that state set through static members stays with the
 * world that was current at the time. Creating a host makes its world the current one, so after
 * the second host is made the static members answer for the second, while the first is still
 * reached through its own World property. Objects remember their world: destroying, disabling or
 * playing one acts on its owner whichever world is current. The last test disposes a world and
 * checks that the global reactive hooks go with it.
 */
using R3;

namespace Shoal.Engine.Tests.Scene;

/// <summary>Engine state belongs to one world: a second world neither sees nor changes the first one's.</summary>
public sealed class WorldOwnershipTests
{
    [Fact]
    public void Destroy_goes_to_the_objects_own_world_even_when_another_world_is_current()
    {
        using var a = new HeadlessHost();
        var thing = new SceneObject("thing");
        using var b = new HeadlessHost();
        EngineObject.Destroy(thing);
        // Destruction waits for the end of a frame, and it must be the frame of the world that
        // owns the object, so a frame of b leaves it alone.
        b.Frame();
        Assert.False(thing.IsDestroyed);
        a.Frame();
        Assert.True(thing.IsDestroyed);
    }

    [Fact]
    public void FindObjectOfType_searches_the_current_world_and_a_world_can_be_asked_for_its_own()
    {
        using var a = new HeadlessHost();
        var inA = new SceneObject("in a").AddComponent<AudioListener>();
        using var b = new HeadlessHost();
        // The static search asks the current world, now b, which has no listener; the next line
        // asks a directly.
        Assert.Null(EngineObject.FindObjectOfType<AudioListener>());
        Assert.Same(inA, a.World.FindObjectOfType<AudioListener>());
    }

    [Fact]
    public void Render_sets_layer_names_the_active_texture_and_the_listener_are_per_world()
    {
        using var a = new HeadlessHost();
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var label = new SceneObject("label").AddComponent<TextLabel>();
        // From here to the active texture, static setters write into a, the only world so far.
        LayerMask.SetLayerName(8, "Fish");
        AudioListener.Volume = 0.25f;
        AudioListener.Pause = true;
        RenderTexture.Active = new RenderTexture(4, 4);
        Assert.Same(cam, Camera.Main);

        using var b = new HeadlessHost();
        // b must show the defaults: no main camera, an unknown layer as -1, full volume, no pause
        // and no texture.
        Assert.Null(Camera.Main);
        Assert.Equal(0, Camera.AllCameras.Count);
        Assert.Equal(-1, LayerMask.NameToLayer("Fish"));
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
        Assert.Null(RenderTexture.Active);

        // a's own state is untouched by b
        Assert.Equal(1, a.World.Rendering.Cameras.Count);
        Assert.Equal(1, a.World.Rendering.Labels.Count);
        Assert.Equal(8, a.World.LayerNames.NameToLayer("Fish"));
        Assert.Equal(0.25f, a.World.Listener.Volume);
        Assert.True(a.World.Listener.Pause);
        Assert.NotNull(a.World.Rendering.ActiveTexture);
        label.Enabled = false;  // leaves a's set, not b's
        Assert.Equal(0, a.World.Rendering.Labels.Count);
    }

    [Fact]
    public void An_audio_source_plays_through_its_own_worlds_back_end()
    {
        using var a = new HeadlessHost();
        var source = new SceneObject("source").AddComponent<AudioSource>();
        // 44100 samples at 44100 a second last one second.
        source.Clip = new AudioClip("beep", new float[44100], 44100);
        using var b = new HeadlessHost();
        source.Play();
        Assert.True(source.IsPlaying);
        b.RunFrames(120);  // b's clock does not end a's one-second clip
        Assert.True(source.IsPlaying);
        // Only a's own frames advance its playback; 61 of them carry it past the clip's end.
        a.RunFrames(61);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_disposed_world_leaves_no_reactive_provider_or_handler_behind()
    {
        // No using here, because the test goes on after the host is disposed.
        var host = new HeadlessHost();
        var world = host.World;
        int ticks = 0;
        // The subscription ends with the using, so the count stops at the three frames run inside
        // it.
        using (Observable.EveryUpdate().Subscribe(_ => ticks++)) host.RunFrames(3);
        Assert.Equal(3, ticks);
        // The default time provider follows the world's elapsed time, counted in TimeSpan ticks,
        // and not the system clock.
        Assert.Equal((long)(world.Elapsed * TimeSpan.TicksPerSecond), ObservableSystem.DefaultTimeProvider.GetTimestamp());
        // An exception in a subscriber does not vanish: the frame ends by throwing one whose
        // message contains it.
        using (Observable.EveryUpdate().Subscribe(_ => throw new InvalidOperationException("boom")))
            Assert.Contains("boom", Assert.Throws<FrameException>(() => host.Frame()).Message);
        host.Dispose();

        // An error reported after disposal must not be collected by the dead world, so its list
        // stays empty.
        ObservableSystem.GetUnhandledExceptionHandler()(new InvalidOperationException("late"));
        Assert.Empty(world.TakeExceptions());
        Assert.Equal(TimeProvider.System.TimestampFrequency, ObservableSystem.DefaultTimeProvider.TimestampFrequency);
        // With no world left to drive updates, subscribing throws and the message says what to
        // create.
        var error = Assert.Throws<InvalidOperationException>(() => Observable.EveryUpdate().Subscribe(_ => { }));
        Assert.Contains("create a World", error.Message);
    }
}
