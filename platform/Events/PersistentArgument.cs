/*
 * Carries a kind and the one value that goes with it; the private constructor leaves the factory
 * methods to keep the two in step, and PersistentCallBinder reads kind first to know which value
 * counts.
 */
using Platform.Core;

namespace Platform.Events;

/// <summary>The constant a persistent call passes to its method, as written in content.</summary>
public readonly record struct PersistentArgument
{
    PersistentArgument(PersistentArgumentKind kind, long intValue = 0, double floatValue = 0, string? text = null, bool flag = false, PlatformObject? reference = null)
    {
        this.kind = kind;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.text = text;
        this.flag = flag;
        this.reference = reference;
    }

    /// <summary>
    /// The default struct has kind None, the enum's zero, so a call built without an argument
    /// passes the event's own.
    /// </summary>
    public static PersistentArgument none => default;

    public static PersistentArgument Int(long value) => new(PersistentArgumentKind.Int, intValue: value);

    public static PersistentArgument Float(double value) => new(PersistentArgumentKind.Float, floatValue: value);

    public static PersistentArgument Text(string value) => new(PersistentArgumentKind.Text, text: value);

    public static PersistentArgument Flag(bool value) => new(PersistentArgumentKind.Flag, flag: value);

    /// <summary>
    /// A null value keeps the kind Reference, so the binder still looks for a one-parameter method.
    /// </summary>
    public static PersistentArgument Reference(PlatformObject? value) => new(PersistentArgumentKind.Reference, reference: value);

    public PersistentArgumentKind kind { get; }
    public long intValue { get; }
    public double floatValue { get; }
    public string? text { get; }
    public bool flag { get; }
    public PlatformObject? reference { get; }
}
