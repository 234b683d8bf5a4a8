/*
 * Checks animation content from its JSON text to objects that play it. Load parses the text and
 * then has OnLoaded check it, gathering faults in a ContentErrors; both tests start from it and
 * then look entries up by name. The first test takes a faultless document and runs its controller
 * on a headless host, so that clips, events, transitions and skeleton mixes are seen working. The
 * second takes a document with one fault per row and checks both the message and what can still be
 * looked up.
 */
using System.Numerics;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

public class AnimationContentTests
{
    /// <summary>
    /// Attack gives no length, so it takes the time of its last key, 0.5 s, and its event at 0.25 s
    /// falls halfway. Any state goes to Attack on the trigger, and Attack goes back to Idle at exit
    /// time 1, the end of one pass.
    /// </summary>
    private const string Valid = """
    {
      "clips": [
        { "name": "Idle", "loop": true, "length": 1 },
        { "name": "Attack", "curves": [ { "path": "Arm", "property": "PositionX", "keys": [[0, 0], [0.5, 2]] } ],
          "events": [ { "time": 0.25, "function": "OnHitEvent" } ] },
        { "name": "walk", "loop": true, "curves": [ { "path": "Arm", "property": "RotationZ", "keys": [[0, 0], [1, 20]] } ] }
      ],
      "controllers": [
        { "name": "Hero",
          "parameters": [ { "name": "Attack", "type": "Trigger" }, { "name": "IsDead", "type": "Bool" } ],
          "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Attack", "clip": "Attack" } ],
          "transitions": [
            { "from": "*", "to": "Attack", "conditions": [ { "parameter": "Attack" } ], "canTransitionToSelf": false },
            { "from": "Attack", "to": "Idle", "exitTime": 1 } ] }
      ],
      "skeletons": [ { "name": "Ogre", "animations": ["walk", "Attack"], "mixes": [ { "from": "walk", "to": "Attack", "duration": 0.1 } ] } ]
    }
    """;

    /// <summary>
    /// Counts the hit events it is given. Any other function name gets null, which means this
    /// component does not handle it.
    /// </summary>
    private sealed class HitReceiver : Component, IAnimationEventReceiver
    {
        public int hits;
        public Action<AnimationEvent>? HandlerFor(string functionName) => functionName == "OnHitEvent" ? _ => hits++ : null;
    }

    /// <summary>
    /// The text must parse, so what a test finds in the errors is a fault of content and not of
    /// JSON syntax. The file name passed to OnLoaded is the one each expected message begins with.
    /// </summary>
    private static (AnimationContent content, ContentErrors errors) Load(string json)
    {
        Assert.True(Json.TryFromJson<AnimationContent>(json, AnimationJson.Options, out var content, out var error), error);
        var errors = new ContentErrors();
        content!.OnLoaded("animations.json", errors);
        return (content, errors);
    }

    [Fact]
    public void An_authored_controller_plays_its_clips_and_events()
    {
        var (content, errors) = Load(Valid);
        Assert.False(errors.HasErrors, errors.ToString());

        using var host = new HeadlessHost();
        var hero = new GameObject("Hero");
        var arm = new GameObject("Arm");
        // The curves name their target "Arm", a path from the animator's own object, so the arm
        // has to sit directly under the hero.
        arm.Transform.SetParent(hero.Transform, false);
        var animator = hero.AddComponent<Animator>();
        animator.Controller = content.Controller("Hero");
        var receiver = hero.AddComponent<HitReceiver>();
        host.Step();
        animator.SetTrigger("Attack");
        // 0.3 s is past the event at 0.25 s and short of the clip's end at 0.5 s, so the state is
        // still Attack with one hit.
        host.AdvanceGameSeconds(0.3f);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.Equal(1, receiver.hits);
        Assert.Equal(0.5f, animator.GetClipLength("Attack"));
        // 0.8 s in all is past the end of Attack, so the exit transition has been taken. Idle has
        // no curves, yet the arm is back at zero and not left at the last key's x of 2.
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(Vector3.Zero, arm.Transform.LocalPosition);

        var ogre = content.Skeleton("Ogre")!;
        Assert.Equal(0.1f, ogre.GetMix("walk", "Attack"));
        Assert.NotNull(ogre.FindAnimation("walk"));
    }

    /// <summary>
    /// Each row holds a document, the start of the message it must give, and whether clip "A" can
    /// still be found. Indexes in messages count from zero. A repeated name is reported at the
    /// second entry, clips[1], and the first keeps its place, which makes that row the one with
    /// true.
    /// </summary>
    public static TheoryData<string, string, bool> Faults => new()
    {
        { """{ "clips": [ { "name": "A", "curves": [ { "path": "x", "property": "Wobble", "keys": [[0, 1]] } ] } ] }""", "animations.json: clips[0].curves[0].property: 'Wobble' is not an animated property", false },
        { """{ "clips": [ { "name": "A", "curves": [ { "path": "x", "property": "PositionX", "keys": [[0]] } ] } ] }""", "animations.json: clips[0].curves[0].keys[0]: a key is [time, value]", false },
        { """{ "clips": [ { "name": "A", "length": 1, "events": [ { "time": 3, "function": "Hit" } ] } ] }""", "animations.json: clips[0].events[0].time: value 3 is outside 0 to 1", false },
        { """{ "clips": [ { "name": "A" }, { "name": "A" } ] }""", "animations.json: clips[1]: id 'A' appears more than once", true },
        { """{ "controllers": [ { "name": "C", "states": [ { "name": "S", "clip": "Nope" } ] } ] }""", "animations.json: controllers[0].states[0].clip: no clip 'Nope' in this file", false },
        { """{ "controllers": [ { "name": "C", "states": [ { "name": "S" } ], "transitions": [ { "from": "S", "to": "T", "exitTime": 1 } ] } ] }""", "animations.json: controllers[0].transitions[0].to: no state 'T'", false },
        { """{ "controllers": [ { "name": "C", "states": [ { "name": "S" } ], "transitions": [ { "from": "*", "to": "S" } ] } ] }""", "animations.json: controllers[0].transitions[0]: needs a condition or an exit time", false },
        { """{ "controllers": [ { "name": "C", "states": [ { "name": "S" } ], "transitions": [ { "from": "*", "to": "S", "conditions": [ { "parameter": "Go" } ] } ] } ] }""", "animations.json: controllers[0].transitions[0].conditions[0].parameter: no parameter 'Go'", false },
        { """{ "controllers": [ { "name": "C", "parameters": [ { "name": "P", "type": "Colour" } ], "states": [ { "name": "S" } ] } ] }""", "animations.json: controllers[0].parameters[0].type: 'Colour' is not a parameter type", false },
        { """{ "controllers": [ { "name": "C", "states": [] } ] }""", "animations.json: controllers[0].states: has no states", false },
        { """{ "skeletons": [ { "name": "K", "animations": ["idle"] } ] }""", "animations.json: skeletons[0].animations[0]: no clip 'idle' in this file", false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_names_its_file_and_field_and_leaves_the_entry_out(string json, string expected, bool firstClipKept)
    {
        var (content, errors) = Load(json);
        // Only the start is compared, so a message may say more after it, and other errors may
        // stand beside it.
        Assert.Contains(errors.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        // Rows use the names C, K and A because these lookups ask for them. A row without a
        // controller or skeleton gives null here as well.
        Assert.Null(content.Controller("C"));
        Assert.Null(content.Skeleton("K"));
        Assert.Equal(firstClipKept, content.Clip("A") is not null);
    }
}
