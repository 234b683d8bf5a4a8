/*
 * Checks how ParticleImageSafetyWrapper reacts to errors of the particle image beside it: a few
 * per frame are tolerated with one warning, while reaching the limit within one frame switches
 * both off. The constructor builds one object with the emitter, the image and the guard, and the
 * tests report errors by calling HandleError through Fail.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

public sealed class ParticleImageSafetyWrapperTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private ParticleImageSafetyWrapper guard = null!;
    private UIParticleImage image = null!;

    public ParticleImageSafetyWrapperTests()
    {
        host.Build(() =>
        {
            var canvas = UI.UiFixture.MakeCanvas();
            var rt = UI.UiFixture.Rect(canvas.Transform, "Sparks", new System.Numerics.Vector2(100f, 100f));
            rt.GameObject.AddComponent<Brakmoor.Platform.Particles.UIParticleEmitter>();
            image = rt.GameObject.AddComponent<UIParticleImage>();
            // Added after the image on the same object. Nothing assigns particleImage here, so the
            // guard has to find the image itself.
            guard = rt.GameObject.AddComponent<ParticleImageSafetyWrapper>();
        });
        host.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The messages count from 0 in each call, so the first error ever reported is "bad particle
    /// 0".
    /// </summary>
    private void Fail(int times)
    {
        for (int i = 0; i < times; i++) guard.HandleError("Update", new InvalidOperationException("bad particle " + i));
    }

    [Fact]
    public void Errors_below_the_limit_in_every_frame_keep_the_effect_on_and_warn_once()
    {
        Assert.Same(image, guard.particleImage);
        for (int frame = 0; frame < 4; frame++)
        {
            // Two errors in each of four frames make eight, well over the limit in total. The
            // effect survives because the count starts again with each frame.
            Fail(ParticleImageSafetyWrapper.MaxErrorsPerFrame - 1);
            host.Step();
        }
        Assert.True(image.Enabled);
        Assert.True(guard.Enabled);
        Assert.Equal(1, log.Count("[ParticleImageSafetyWrapper] Update error on Sparks: bad particle 0"));
        Assert.Equal(1, log.Count("[ParticleImageSafetyWrapper]"));
    }

    [Fact]
    public void Three_errors_in_one_frame_switch_the_effect_and_the_guard_off()
    {
        // Announced before the failures, since the third one logs an error the host would
        // otherwise not expect.
        host.ExpectErrors("Sparks failed 3 times in one frame");
        Fail(ParticleImageSafetyWrapper.MaxErrorsPerFrame);
        Assert.False(image.Enabled);
        Assert.False(guard.Enabled);
        Assert.True(log.Contains("Sparks failed 3 times in one frame", LogLevel.Error));
        Assert.Equal(1, log.Count("error on Sparks"));
    }
}
