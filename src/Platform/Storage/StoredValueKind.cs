/*
 * Says which field of a StoredValue holds the setting; typed reads must match it.
 */
namespace Brakmoor.Platform.Storage;

public enum StoredValueKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
