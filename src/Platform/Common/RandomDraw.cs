namespace Brakmoor.Platform;

/// <summary>One draw from the shared random source: a float, or an int of a range, and what came out.</summary>
public readonly record struct RandomDraw(bool IsInt, float Value, int Int, int MinInclusive, int MaxExclusive)
{
    public override string ToString() => IsInt ? $"int {Int} of [{MinInclusive}, {MaxExclusive})" : $"float {Value}";
}
