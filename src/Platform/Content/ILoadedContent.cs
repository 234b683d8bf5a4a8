namespace Brakmoor.Platform.Content;

/// <summary>Content records that finish themselves after loading: build look-ups, check their own fields.</summary>
public interface ILoadedContent
{
    /// <summary>Called once after <paramref name="file"/> was read; faults go into <paramref name="errors"/>.</summary>
    void OnLoaded(string file, ContentErrors errors);
}
