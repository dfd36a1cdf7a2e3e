/*
 * Classifies saved members and their elements; scalar kinds get unboxed accessors.
 */
namespace Kestrune.Common.Persistence;

internal enum SaveJsonKind
{
    Bool,
    Int32,
    Int64,
    UInt32,
    Int16,
    Byte,
    Float,
    Double,
    String,
    Enum,
    Object,
    List,
    Array,
    /// <summary>
    /// Set by the member's identifiable flag, bypassing KindOf.
    /// </summary>
    Identifiable,
}
