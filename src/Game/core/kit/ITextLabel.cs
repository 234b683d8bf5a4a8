namespace Brakmoor.Core;

/// <summary>A label whose text game code writes.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
