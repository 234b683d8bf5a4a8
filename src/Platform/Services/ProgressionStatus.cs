/*
 * Separates a progression's start from its two endings, completed or failed.
 */
namespace Brakmoor.Platform.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
