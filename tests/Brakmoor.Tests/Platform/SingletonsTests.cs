/*
 * Drives Singletons.Claim and Release through a component that claims a static field in Awake and
 * releases it in OnDestroy. Adding the component runs Awake at once, so a test sets the policy
 * first, then creates keepers, and steps the host to let any removal take effect.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

/// <summary>The one claim of a static instance: a second copy is handled as its type asks, and only the holder releases.</summary>
public class SingletonsTests
{
    private sealed class Keeper : Component
    {
        public static Keeper? instance;
        /// <summary>
        /// Static because Awake runs inside AddComponent, before a test could set a field on the
        /// new instance.
        /// </summary>
        public static DuplicateInstance policy;
        public bool claimed;

        /// <summary>
        /// Under Replace the newcomer stays, so there is no removal to report and no message is
        /// passed.
        /// </summary>
        protected override void Awake() => claimed = Singletons.Claim(ref instance, this, policy, policy == DuplicateInstance.Replace ? null : "[Keeper] A second keeper removes itself.");

        protected override void OnDestroy() => Singletons.Release(ref instance, this);
    }

    [Theory]
    [InlineData(DuplicateInstance.Replace, true, true, true)]
    [InlineData(DuplicateInstance.DestroyObject, false, false, false)]
    [InlineData(DuplicateInstance.DestroyComponent, false, true, false)]
    public void A_second_copy_replaces_or_removes_itself_and_its_removal_keeps_the_first(DuplicateInstance policy, bool secondHolds, bool objectStays, bool componentStays)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Keeper.policy = policy;
        var first = new GameObject("first").AddComponent<Keeper>();
        var second = new GameObject("second").AddComponent<Keeper>();
        host.Step();

        Assert.Same(secondHolds ? second : first, Keeper.instance);
        Assert.Equal(secondHolds, second.claimed);
        Assert.Equal(objectStays, EngineObject.Exists(second.GameObject));
        Assert.Equal(componentStays, EngineObject.Exists(second));
        Assert.Equal(!secondHolds, log.Contains("[Keeper] A second keeper removes itself.", LogLevel.Warning));

        // Removes what is left of the side that does not hold the instance. Under Replace this is
        // the first keeper, whose OnDestroy then calls Release without being the holder and must
        // leave the field alone.
        EngineObject.Destroy(secondHolds ? first : second.GameObject);
        host.Step();
        Assert.Same(secondHolds ? second : first, Keeper.instance);
    }

    [Fact]
    public void The_holder_releases_on_destroy_and_a_copy_made_after_it_claims_freely()
    {
        using var host = new HeadlessHost();
        Keeper.policy = DuplicateInstance.DestroyObject;
        var first = new GameObject("first").AddComponent<Keeper>();
        EngineObject.Destroy(first.GameObject);
        host.Step();
        // Checked as a plain object, so a destroyed keeper still held in the field would not pass
        // for null.
        Assert.Null((object?)Keeper.instance);

        var next = new GameObject("next").AddComponent<Keeper>();
        Assert.True(next.claimed);
        Assert.Same(next, Keeper.instance);
    }
}
