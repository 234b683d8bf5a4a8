using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Game;

/// <summary>
/// The engine and the game name what they call, so the player's build can be compiled ahead of time and
/// trimmed: no method is looked up or called by reflection, no type's members walked, no field read or
/// written through reflection, and no object or array made from a Type. Read from the compiled assemblies'
/// references, so a look-up over a type the compiler knows is caught too.
/// </summary>
public sealed class ReflectionFreeTests
{
    private static readonly Dictionary<string, string[]> Banned = new()
    {
        // A single field, property or constructor named on a known type stays: the generated JSON readers
        // name them so for their attributes, and the trimmer keeps what is named so.
        ["System.Type"] =
        [
            "GetMethod", "GetMethods", "GetFields", "GetProperties", "GetMember", "GetMembers", "GetConstructors",
            "GetEvent", "GetEvents", "InvokeMember", "MakeGenericType",
        ],
        ["System.Activator"] = ["CreateInstance"],
        ["System.Delegate"] = ["CreateDelegate"],
        ["System.Reflection.MethodBase"] = ["Invoke"],
        ["System.Reflection.MethodInfo"] = ["Invoke", "CreateDelegate"],
        ["System.Reflection.FieldInfo"] = ["GetValue", "SetValue"],
        ["System.Reflection.PropertyInfo"] = ["GetValue", "SetValue"],
        ["System.Array"] = ["CreateInstance"],
    };

    [Theory]
    [InlineData(typeof(Component))]
    [InlineData(typeof(SaveLoad))]
    public void No_member_is_reached_by_reflection(Type inAssembly)
    {
        var found = ReflectionCalls(inAssembly.Assembly.Location);
        Assert.True(found.Count == 0, $"{inAssembly.Assembly.GetName().Name} reaches members by reflection:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_check_sees_a_look_up_by_name()
    {
        // The probe below looks itself up by name: a reader blind to it would pass for nothing.
        Assert.True(Probe());
        Assert.Contains("System.Type.GetMethod", ReflectionCalls(typeof(ReflectionFreeTests).Assembly.Location));
    }

    private static List<string> ReflectionCalls(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in md.MemberReferences)
        {
            var member = md.GetMemberReference(handle);
            if (member.Parent.Kind != HandleKind.TypeReference) continue;
            var parent = md.GetTypeReference((TypeReferenceHandle)member.Parent);
            string type = $"{md.GetString(parent.Namespace)}.{md.GetString(parent.Name)}";
            string name = md.GetString(member.Name);
            if (!Banned.TryGetValue(type, out var names) || !names.Contains(name)) continue;
            // new T() is Activator.CreateInstance<T>(), made for each T ahead of time: not a look-up.
            if (type == "System.Activator" && md.GetBlobReader(member.Signature).ReadSignatureHeader().IsGeneric) continue;
            found.Add($"{type}.{name}");
        }
        return found.ToList();
    }

    private static bool Probe() => typeof(ReflectionFreeTests).GetMethod(nameof(Probe), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static) is not null;
}
