/*
 * Resolves a stored call by reflection and returns a delegate ready to invoke. Bind splits on the
 * argument's kind: without a constant, BindDynamic seeks a method taking the event's arguments or
 * none; with one, FindConstant ranks the one-parameter overloads, Convert makes the value the
 * chosen type, and ConstantCall closes over both. Failures come back as a null delegate and an
 * error text. The static caches are shared by all calls and hold methods and factories, never
 * targets.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Events;

/// <summary>
/// Turns a persistent call into a delegate. Method lookups are cached per target type, method name and signature,
/// so binding many copies of one template costs one search.
/// </summary>
internal static class PersistentCallBinder
{
    /// <summary>
    /// Failed lookups are cached as null too. Dynamic signatures start with "(" and constant ones
    /// don't, so the two kinds of lookup can't take each other's entry.
    /// </summary>
    static readonly ConcurrentDictionary<(Type target, string method, string signature), MethodInfo?> s_methods = new();
    /// <summary>
    /// One factory per parameter type, so closing ConstantCall over a type by reflection happens
    /// once and not for each bound call.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Func<object, MethodInfo, object?, Action>> s_constantCalls = new();
    static readonly MethodInfo s_constantCall = typeof(PersistentCallBinder).GetMethod(nameof(ConstantCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// A delegate for the call: for the event's arguments (an Action of its arity) when the method takes them,
    /// otherwise a plain <see cref="Action"/>. Null, with <paramref name="error"/> set, when nothing matches.
    /// </summary>
    public static Delegate? Bind(PersistentCall call, Type[] eventArguments, out string? error)
    {
        error = null;
        if (call.target is null)
        {
            error = $"the call to {call.methodName} has no target";
            return null;
        }
        var targetType = call.target.GetType();
        var argument = call.argument;
        try
        {
            // Called inside the try, so a delegate that can't be created here is reported through
            // error as well.
            if (argument.kind == PersistentArgumentKind.None) return BindDynamic(call, targetType, eventArguments, out error);

            // The search reads the captured argument, yet its result is reused for others with the
            // same key. That holds because SignatureKey covers all that Rank looks at: the kind,
            // whether an integer fits an int, and the reference's type.
            var method = s_methods.GetOrAdd((targetType, call.methodName, SignatureKey(argument)),
                key => FindConstant(key.target, key.method, argument));
            if (method is null)
            {
                error = $"no method {call.methodName}({Describe(argument)}) on {targetType.FullName}";
                return null;
            }
            // FindConstant returns only methods with exactly one parameter, so index 0 exists.
            var parameter = method.GetParameters()[0].ParameterType;
            var factory = s_constantCalls.GetOrAdd(parameter,
                p => s_constantCall.MakeGenericMethod(p).CreateDelegate<Func<object, MethodInfo, object?, Action>>());
            return factory(call.target, method, Convert(argument, parameter));
        }
        catch (ArgumentException e)
        {
            error = $"cannot bind {call.methodName} on {targetType.FullName}: {e.Message}";
            return null;
        }
    }

    static Delegate? BindDynamic(PersistentCall call, Type targetType, Type[] eventArguments, out string? error)
    {
        error = null;
        var key = "(" + string.Join(",", eventArguments.Select(t => t.FullName)) + ")";
        var method = s_methods.GetOrAdd((targetType, call.methodName, key), k => FindDynamic(k.target, k.method, eventArguments));
        if (method is null)
        {
            var takes = string.Join(", ", eventArguments.Select(DisplayName));
            error = eventArguments.Length == 0
                ? $"no method {call.methodName}() on {targetType.FullName}"
                : $"no method {call.methodName}({takes}) or {call.methodName}() on {targetType.FullName}";
            return null;
        }
        // The method ignores the event's arguments, so the result is a plain Action even for an
        // event that has some; the caller must tell the two shapes apart by the delegate's type.
        if (method.GetParameters().Length == 0) return method.CreateDelegate<Action>(call.target);
        return method.CreateDelegate(ActionType(eventArguments), call.target);
    }

    /// <summary>
    /// Includes inherited methods, and property setters under their set_ name. Methods returning a
    /// value are left out, since the delegates built here are all Actions.
    /// </summary>
    static IEnumerable<MethodInfo> Candidates(Type type, string name) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == name && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition);

    /// <summary>
    /// Prefers an exact match, then the first contravariant one, then the parameterless one. For a
    /// string event, M(string) beats M(object), which beats M(). For an int event M(object) doesn't
    /// fit, as the int would need boxing, so M() is taken.
    /// </summary>
    static MethodInfo? FindDynamic(Type type, string name, Type[] arguments)
    {
        MethodInfo? parameterless = null;
        MethodInfo? contravariant = null;
        foreach (var method in Candidates(type, name))
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0) { parameterless ??= method; continue; }
            if (parameters.Length != arguments.Length || arguments.Length == 0) continue;
            bool exact = true, fits = true;
            for (int i = 0; i < parameters.Length && fits; i++)
            {
                var p = parameters[i].ParameterType;
                if (p == arguments[i]) continue;
                exact = false;
                // Delegates bind contravariantly only across reference types.
                fits = !arguments[i].IsValueType && p.IsAssignableFrom(arguments[i]);
            }
            // Nothing can beat an exact match, so the search stops; the weaker ones wait until all
            // candidates are seen.
            if (exact) return method;
            if (fits) contravariant ??= method;
        }
        return contravariant ?? parameterless;
    }

    /// <summary>
    /// The strict comparison keeps the first of equally ranked overloads, and a rank of
    /// int.MaxValue is never picked. For 3000000000 with M(int) and M(float), the int overload is
    /// out of range, so M(float) wins with rank 2.
    /// </summary>
    static MethodInfo? FindConstant(Type type, string name, PersistentArgument argument)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        foreach (var method in Candidates(type, name))
        {
            var parameters = method.GetParameters();
            if (parameters.Length != 1) continue;
            int rank = Rank(argument, parameters[0].ParameterType);
            if (rank < bestRank)
            {
                best = method;
                bestRank = rank;
            }
        }
        return best;
    }

    /// <summary>How well a parameter fits the constant; lower is better, <see cref="int.MaxValue"/> for not at all.</summary>
    static int Rank(PersistentArgument argument, Type parameter) => argument.kind switch
    {
        PersistentArgumentKind.Int when parameter == typeof(int) => argument.intValue is >= int.MinValue and <= int.MaxValue ? 0 : int.MaxValue,
        PersistentArgumentKind.Int when parameter == typeof(long) => 1,
        PersistentArgumentKind.Int when parameter == typeof(float) => 2,
        PersistentArgumentKind.Int when parameter == typeof(double) => 3,
        PersistentArgumentKind.Float when parameter == typeof(float) => 0,
        PersistentArgumentKind.Float when parameter == typeof(double) => 1,
        PersistentArgumentKind.Text when parameter == typeof(string) => 0,
        PersistentArgumentKind.Flag when parameter == typeof(bool) => 0,
        PersistentArgumentKind.Reference when argument.reference is null => parameter.IsValueType ? int.MaxValue : 0,
        PersistentArgumentKind.Reference when parameter == argument.reference.GetType() => 0,
        PersistentArgumentKind.Reference when parameter.IsInstanceOfType(argument.reference) => 1,
        _ => int.MaxValue,
    };

    /// <summary>
    /// Must return a box of exactly the parameter's type, because ConstantCall unboxes it and a
    /// boxed long can't be unboxed as an int. The unguarded Int and Float arms mean double, the
    /// only type Rank leaves over. Large integers may round as float: 16777217 becomes 16777216.
    /// </summary>
    static object? Convert(PersistentArgument argument, Type parameter) => argument.kind switch
    {
        PersistentArgumentKind.Int when parameter == typeof(int) => (int)argument.intValue,
        PersistentArgumentKind.Int when parameter == typeof(long) => argument.intValue,
        PersistentArgumentKind.Int when parameter == typeof(float) => (float)argument.intValue,
        PersistentArgumentKind.Int => (double)argument.intValue,
        PersistentArgumentKind.Float when parameter == typeof(float) => (float)argument.floatValue,
        PersistentArgumentKind.Float => argument.floatValue,
        PersistentArgumentKind.Text => argument.text,
        PersistentArgumentKind.Flag => argument.flag,
        _ => argument.reference,
    };

    /// <summary>
    /// Integers split by range because the best overload depends on it: with M(int) and M(long), 5
    /// takes the first and 3000000000 the second. Under one shared key, whichever came first would
    /// decide for both.
    /// </summary>
    static string SignatureKey(PersistentArgument argument) => argument.kind switch
    {
        PersistentArgumentKind.Int => argument.intValue is >= int.MinValue and <= int.MaxValue ? "int" : "long",
        PersistentArgumentKind.Reference => "ref:" + (argument.reference?.GetType().FullName ?? "null"),
        var kind => kind.ToString(),
    };

    static string Describe(PersistentArgument argument) => argument.kind switch
    {
        PersistentArgumentKind.Int => argument.intValue is >= int.MinValue and <= int.MaxValue ? "int" : "long",
        PersistentArgumentKind.Float => "float",
        PersistentArgumentKind.Text => "string",
        PersistentArgumentKind.Flag => "bool",
        _ => argument.reference?.GetType().Name ?? "null",
    };

    static string DisplayName(Type type) =>
        type == typeof(int) ? "int" : type == typeof(long) ? "long" : type == typeof(float) ? "float" : type == typeof(double) ? "double"
        : type == typeof(string) ? "string" : type == typeof(bool) ? "bool" : type.Name;

    /// <summary>
    /// Beyond three arguments the plain Action can't bind a method that takes them; CreateDelegate
    /// then throws ArgumentException, which Bind turns into an error.
    /// </summary>
    static Type ActionType(Type[] arguments) => arguments.Length switch
    {
        1 => typeof(Action<>).MakeGenericType(arguments),
        2 => typeof(Action<,>).MakeGenericType(arguments),
        3 => typeof(Action<,,>).MakeGenericType(arguments),
        _ => typeof(Action),
    };

    /// <summary>
    /// Reached only through s_constantCall, with TParameter set to the method's parameter type. The
    /// delegate and the unboxed argument are made once at binding, so each invocation is a direct
    /// call without reflection or boxing.
    /// </summary>
    static Action ConstantCall<TParameter>(object target, MethodInfo method, object? value)
    {
        var call = method.CreateDelegate<Action<TParameter>>(target);
        var argument = (TParameter)value!;
        return () => call(argument);
    }
}
