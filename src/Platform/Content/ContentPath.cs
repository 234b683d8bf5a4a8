using System.Globalization;
using System.Text;

namespace Brakmoor.Platform.Content;

/// <summary>
/// Where a rule stands in a content file ("items[3].rarity"), kept as a stack of steps while the rules
/// walk the JSON and written out only for a fault, so a sound file costs no strings.
/// </summary>
public sealed class ContentPath
{
    private readonly List<(string? Name, int Index)> steps = new();

    public ContentPath(string file) => File = file;

    public string File { get; }

    /// <summary>The field as faults name it; "" for the whole file.</summary>
    public string Field
    {
        get
        {
            var text = new StringBuilder();
            foreach (var (name, index) in steps)
            {
                if (name is null) text.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                else text.Append(text.Length == 0 ? "" : ".").Append(name);
            }
            return text.ToString();
        }
    }

    public void Push(string name) => steps.Add((name, 0));

    public void Push(int index) => steps.Add((null, index));

    public void Pop() => steps.RemoveAt(steps.Count - 1);

    /// <summary>Adds a fault at this place.</summary>
    public void Fault(ContentErrors errors, string message) => errors.Add(File, Field, message);

    public override string ToString() => $"{File}: {Field}";
}
