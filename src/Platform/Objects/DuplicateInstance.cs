namespace Brakmoor.Platform.Objects;

/// <summary>What a component does when it claims an <c>instance</c> that a live copy already holds.</summary>
public enum DuplicateInstance
{
    /// <summary>The newest copy takes the instance over.</summary>
    Replace,

    /// <summary>The newcomer destroys its whole object and leaves the instance alone.</summary>
    DestroyObject,

    /// <summary>The newcomer destroys itself (its component only) and leaves the instance alone.</summary>
    DestroyComponent,
}
