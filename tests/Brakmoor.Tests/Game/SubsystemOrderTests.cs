using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;

namespace Brakmoor.Tests.Game;

/// <summary>
/// The game's subsystems depend one way, from the top down: a lower one never names a type of a
/// higher one. What a lower subsystem needs from above it declares as an event or an interface,
/// and the builder above wires it. Read from the compiled game assembly, method bodies included.
/// </summary>
public sealed class SubsystemOrderTests
{
    // Bottom first; docs/CONTRIBUTING.md gives the same order and why.
    public static readonly string[] Order =
    [
        "Brakmoor",
        "Brakmoor.Core",
        "Brakmoor.Battle",
        "Brakmoor.Abilities",
        "Brakmoor.Meta",
        "Brakmoor.Run",
        "Brakmoor.Shell",
        "Brakmoor.Boot",
    ];

    private static readonly Lazy<Architecture> Game = new(() =>
        new ArchLoader().LoadAssemblies(typeof(SaveLoad).Assembly).Build());

    [Fact]
    public void No_subsystem_names_a_type_of_a_subsystem_above_it()
    {
        var upward = UpwardReferences(Game.Value, Order).Order(StringComparer.Ordinal).ToList();
        Assert.True(upward.Count == 0, "A lower subsystem names a higher one (declare an event or an interface below and wire it from above):\n" + string.Join("\n", upward));
    }

    [Fact]
    public void Every_namespace_of_the_game_has_its_place_in_the_order()
    {
        var unplaced = Game.Value.Types
            .Select(t => t.Namespace.FullName)
            .Where(ns => ns.Length > 0 && !Order.Contains(ns))
            .Distinct()
            .ToList();
        Assert.Empty(unplaced);
    }

    [Fact]
    public void The_check_reads_what_method_bodies_name()
    {
        // The content check is named only inside a method of the boot: a rule blind to bodies would pass for nothing.
        var boot = Game.Value.Types.Single(t => t.FullName == typeof(Brakmoor.Boot.GameBoot).FullName);
        Assert.Contains(boot.Dependencies, d => d.Target.FullName == typeof(Brakmoor.Boot.GameContentRules).FullName);
    }

    [Fact]
    public void The_order_turned_upside_down_is_broken_everywhere()
    {
        // The boot builds on the core and the run on the battle: read upside down, those references point up.
        var upward = UpwardReferences(Game.Value, Order.Reverse().ToArray());
        Assert.Contains(upward, r => r.StartsWith("Brakmoor.Boot.", StringComparison.Ordinal) && r.Contains(" -> Brakmoor.Core.", StringComparison.Ordinal));
        Assert.Contains(upward, r => r.StartsWith("Brakmoor.Run.", StringComparison.Ordinal) && r.Contains(" -> Brakmoor.Battle.", StringComparison.Ordinal));
    }

    private static HashSet<string> UpwardReferences(Architecture game, string[] order)
    {
        var rank = order.Select((ns, i) => (ns, i)).ToDictionary(p => p.ns, p => p.i);
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in game.Types)
        {
            if (!rank.TryGetValue(type.Namespace.FullName, out int from)) continue;
            foreach (var dependency in type.Dependencies)
            {
                var target = dependency.Target;
                // A generic method's type parameter carries its declarer's namespace, yet names nothing.
                if (target is GenericParameter || target?.Namespace is null) continue;
                if (!rank.TryGetValue(target.Namespace.FullName, out int to) || to <= from) continue;
                found.Add($"{Outer(type)} -> {Outer(target)}");
            }
        }
        return found;
    }

    // Closures and state machines are nested types of the type that wrote them.
    private static string Outer(IType type)
    {
        string name = type.FullName;
        int nested = name.IndexOfAny(['+', '/']);
        return nested < 0 ? name : name[..nested];
    }
}
