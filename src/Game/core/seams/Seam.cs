using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>Reads a seam a builder handed over.</summary>
public static class Seam
{
    /// <summary>The seam, or null once the component behind it is destroyed, as a field of the component's own type reads.</summary>
    public static T? Live<T>(T? seam) where T : class => seam is Component c && !c ? null : seam;
}
