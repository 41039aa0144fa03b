using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvex.Engine.Data;

/// <summary>
/// Sets a designer property by calling its setter's code directly. Reflection's invoke would have the JIT
/// compile a stub for every property the data sets (well over a hundred at start-up, each optimised in full,
/// even in the ahead-of-time compiled build); these few classes are compiled ahead like the rest of the engine.
/// A setter is called through a function pointer whose parameters are exactly the setter's own (an object
/// reference for every class), so only setters of classes whose value is a class or one of the value types
/// below are called so; the rest (a struct being filled, a value type not listed) go through reflection.
/// </summary>
internal abstract class PropertySetter
{
    private static readonly ConcurrentDictionary<PropertyInfo, PropertySetter> Cache = new();

    public static PropertySetter For(PropertyInfo property) => Cache.GetOrAdd(property, Create);

    /// <summary>Exceptions of the setter itself are the caller's to name; they arrive unwrapped.</summary>
    public abstract void Set(object target, object? value);

    private static PropertySetter Create(PropertyInfo property)
    {
        var setter = property.GetSetMethod(nonPublic: true)!;
        var owner = property.DeclaringType!;
        if (owner.IsValueType || setter.IsStatic || owner.ContainsGenericParameters)
            return new ReflectedSetter(setter);
        var code = setter.MethodHandle.GetFunctionPointer();
        var type = property.PropertyType;
        if (!type.IsValueType)
            return new ReferenceSetter(code, type);
        if (type.IsEnum)
            type = Enum.GetUnderlyingType(type);
        if (type == typeof(float))
            return new FloatSetter(code);
        if (type == typeof(int))
            return new IntSetter(code);
        if (type == typeof(bool))
            return new BoolSetter(code);
        if (type == typeof(long))
            return new LongSetter(code);
        if (type == typeof(double))
            return new DoubleSetter(code);
        if (type == typeof(Vec2))
            return new Vec2Setter(code);
        if (type == typeof(Rgba))
            return new RgbaSetter(code);
        return new ReflectedSetter(setter);
    }

    private sealed class ReflectedSetter(MethodInfo setter) : PropertySetter
    {
        public override void Set(object target, object? value) => setter.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [value], null);
    }

    private sealed unsafe class ReferenceSetter(IntPtr code, Type type) : PropertySetter
    {
        public override void Set(object target, object? value)
        {
            // The one check the call itself would not make.
            if (value is not null && !type.IsInstanceOfType(value))
                throw new InvalidCastException($"a {value.GetType().Name} is not a {type.Name}.");
            ((delegate*<object, object?, void>)code)(target, value);
        }
    }

    private sealed unsafe class FloatSetter(IntPtr code) : PropertySetter
    {
        public override void Set(object target, object? value) => ((delegate*<object, float, void>)code)(target, (float)value!);
    }

    private sealed unsafe class IntSetter(IntPtr code) : PropertySetter
    {
        // An enum of int arrives boxed as itself; unboxing it as its underlying type is allowed.
        public override void Set(object target, object? value) => ((delegate*<object, int, void>)code)(target, (int)value!);
    }

    private sealed unsafe class BoolSetter(IntPtr code) : PropertySetter
    {
        public override void Set(object target, object? value) => ((delegate*<object, bool, void>)code)(target, (bool)value!);
    }

    private sealed unsafe class LongSetter(IntPtr code) : PropertySetter
    {
        public override void Set(object target, object? value) => ((delegate*<object, long, void>)code)(target, (long)value!);
    }

    private sealed unsafe class DoubleSetter(IntPtr code) : PropertySetter
    {
        public override void Set(object target, object? value) => ((delegate*<object, double, void>)code)(target, (double)value!);
    }

    private sealed unsafe class Vec2Setter(IntPtr code) : PropertySetter
    {
        public override void Set(object target, object? value) => ((delegate*<object, Vec2, void>)code)(target, (Vec2)value!);
    }

    private sealed unsafe class RgbaSetter(IntPtr code) : PropertySetter
    {
        public override void Set(object target, object? value) => ((delegate*<object, Rgba, void>)code)(target, (Rgba)value!);
    }
}
