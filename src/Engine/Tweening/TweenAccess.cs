using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Reads and writes one kind of value on one kind of target (a transform's local position, a renderer's
/// alpha...). One shared instance per property: the engine's own tweens reach their targets through it
/// rather than through a getter and setter closure of their own.
/// </summary>
internal abstract class TweenProperty<T>(TweenWrite kind = TweenWrite.Other) : TweenProperty(kind)
{
    public abstract T Get(object target);
    public abstract void Set(object target, T value);

    public override void Write(object target, Vector4 value, bool snap) => Set(target, Packed.Unpack<T>(value, snap));

    public override Vector4 Read(object target) => Packed.Pack(Get(target));
}

/// <summary>A property written from a packed value, for the clockwork that works on packed states.</summary>
internal abstract class TweenProperty(TweenWrite kind)
{
    /// <summary>Which of the engine's own properties this is, so the clockwork writes it without a virtual call.</summary>
    public TweenWrite Kind { get; } = kind;

    public abstract void Write(object target, Vector4 value, bool snap);

    public abstract Vector4 Read(object target);
}

/// <summary>The engine properties the clockwork writes directly; <see cref="Other"/> goes through the property object.</summary>
internal enum TweenWrite : byte
{
    Other,
    Position,
    LocalPosition,
    LocalScale,
    LocalEuler,
    Euler,
    SpriteColor,
    SpriteAlpha,
    ShapeColor,
    ShapeAlpha,
    TextColor,
    TextAlpha,
}

/// <summary>The value types a tween state holds packed in a <see cref="Vector4"/> (all but double).</summary>
internal static class Packed
{
    public static bool Supports<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Color);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Pack<T>(T v)
    {
        if (typeof(T) == typeof(float)) return new Vector4(Unsafe.As<T, float>(ref v), 0f, 0f, 0f);
        if (typeof(T) == typeof(Vector2)) return new Vector4(Unsafe.As<T, Vector2>(ref v), 0f, 0f);
        if (typeof(T) == typeof(Vector3)) return new Vector4(Unsafe.As<T, Vector3>(ref v), 0f);
        if (typeof(T) == typeof(Color))
        {
            var c = Unsafe.As<T, Color>(ref v);
            return new Vector4(c.r, c.g, c.b, c.a);
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>The value back, rounded to whole numbers when <paramref name="snap"/> is set (colours are left as they are).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Unpack<T>(Vector4 v, bool snap)
    {
        if (typeof(T) == typeof(float))
        {
            float f = snap ? MathF.Round(v.X) : v.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var r = snap ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : new Vector2(v.X, v.Y);
            return Unsafe.As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var r = snap ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : new Vector3(v.X, v.Y, v.Z);
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            var c = new Color(v.X, v.Y, v.Z, v.W);
            return Unsafe.As<Color, T>(ref c);
        }
        throw new NotSupportedException(typeof(T).Name);
    }
}

/// <summary>How a tween reaches its value: a shared property on a target, or a getter and setter pair.</summary>
internal readonly struct TweenAccess<T>
{
    private readonly TweenProperty<T>? _property;
    private readonly object? _target;
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;

    public TweenAccess(Func<T> getter, Action<T> setter)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public TweenAccess(TweenProperty<T> property, object target)
    {
        _property = property;
        _target = target ?? throw new ArgumentNullException(nameof(target));
    }

    /// <summary>The shared property, or null for a getter and setter pair.</summary>
    public TweenProperty? Property => _property;
    public object? Target => _target;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get() => _property is { } p ? p.Get(_target!) : _getter!();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(T value)
    {
        if (_property is { } p) p.Set(_target!, value);
        else _setter!(value);
    }
}

/// <summary>The properties the engine's tween extensions animate.</summary>
internal static class TweenProperties
{
    public static readonly TweenProperty<System.Numerics.Vector3> Position = new TransformPosition();
    public static readonly TweenProperty<System.Numerics.Vector3> LocalPosition = new TransformLocalPosition();
    public static readonly TweenProperty<System.Numerics.Vector3> LocalScale = new TransformLocalScale();
    public static readonly TweenProperty<System.Numerics.Vector3> LocalEulerAngles = new TransformLocalEuler();
    public static readonly TweenProperty<System.Numerics.Vector3> EulerAngles = new TransformEuler();

    private static Transform T(object o) => Unsafe.As<Transform>(o);

    private sealed class TransformPosition() : TweenProperty<System.Numerics.Vector3>(TweenWrite.Position)
    {
        public override System.Numerics.Vector3 Get(object t) => T(t).position;
        public override void Set(object t, System.Numerics.Vector3 v) => T(t).position = v;
        public override void Write(object t, Vector4 v, bool snap) => T(t).position = Packed.Unpack<System.Numerics.Vector3>(v, snap);
    }

    private sealed class TransformLocalPosition() : TweenProperty<System.Numerics.Vector3>(TweenWrite.LocalPosition)
    {
        public override System.Numerics.Vector3 Get(object t) => T(t).localPosition;
        public override void Set(object t, System.Numerics.Vector3 v) => T(t).localPosition = v;
        public override void Write(object t, Vector4 v, bool snap) => T(t).localPosition = Packed.Unpack<System.Numerics.Vector3>(v, snap);
    }

    private sealed class TransformLocalScale() : TweenProperty<System.Numerics.Vector3>(TweenWrite.LocalScale)
    {
        public override System.Numerics.Vector3 Get(object t) => T(t).localScale;
        public override void Set(object t, System.Numerics.Vector3 v) => T(t).localScale = v;
        public override void Write(object t, Vector4 v, bool snap) => T(t).localScale = Packed.Unpack<System.Numerics.Vector3>(v, snap);
    }

    private sealed class TransformLocalEuler() : TweenProperty<System.Numerics.Vector3>(TweenWrite.LocalEuler)
    {
        public override System.Numerics.Vector3 Get(object t) => T(t).localEulerAngles;
        public override void Set(object t, System.Numerics.Vector3 v) => T(t).localEulerAngles = v;
        public override void Write(object t, Vector4 v, bool snap) => T(t).localEulerAngles = Packed.Unpack<System.Numerics.Vector3>(v, snap);
    }

    private sealed class TransformEuler() : TweenProperty<System.Numerics.Vector3>(TweenWrite.Euler)
    {
        public override System.Numerics.Vector3 Get(object t) => T(t).eulerAngles;
        public override void Set(object t, System.Numerics.Vector3 v) => T(t).eulerAngles = v;
        public override void Write(object t, Vector4 v, bool snap) => T(t).eulerAngles = Packed.Unpack<System.Numerics.Vector3>(v, snap);
    }

    // the renderers' colours are fields: written in place, without a delegate call per frame
    public static readonly TweenProperty<Color> SpriteColor = new SpriteColorProperty();
    public static readonly TweenProperty<float> SpriteAlpha = new SpriteAlphaProperty();
    public static readonly TweenProperty<Color> ShapeColor = new ShapeColorProperty();
    public static readonly TweenProperty<float> ShapeAlpha = new ShapeAlphaProperty();
    public static readonly TweenProperty<Color> TextColor = new TextColorProperty();
    public static readonly TweenProperty<float> TextAlpha = new TextAlphaProperty();

    private sealed class SpriteColorProperty() : TweenProperty<Color>(TweenWrite.SpriteColor)
    {
        public override Color Get(object t) => Unsafe.As<SpriteRenderer>(t).color;
        public override void Set(object t, Color v) => Unsafe.As<SpriteRenderer>(t).color = v;
        public override void Write(object t, Vector4 v, bool snap) => Unsafe.As<SpriteRenderer>(t).color = Packed.Unpack<Color>(v, snap);
    }

    private sealed class SpriteAlphaProperty() : TweenProperty<float>(TweenWrite.SpriteAlpha)
    {
        public override float Get(object t) => Unsafe.As<SpriteRenderer>(t).color.a;
        public override void Set(object t, float v) => Unsafe.As<SpriteRenderer>(t).color.a = v;
        public override void Write(object t, Vector4 v, bool snap) => Unsafe.As<SpriteRenderer>(t).color.a = Packed.Unpack<float>(v, snap);
    }

    private sealed class ShapeColorProperty() : TweenProperty<Color>(TweenWrite.ShapeColor)
    {
        public override Color Get(object t) => Unsafe.As<ShapeRenderer>(t).color;
        public override void Set(object t, Color v) => Unsafe.As<ShapeRenderer>(t).color = v;
        public override void Write(object t, Vector4 v, bool snap) => Unsafe.As<ShapeRenderer>(t).color = Packed.Unpack<Color>(v, snap);
    }

    private sealed class ShapeAlphaProperty() : TweenProperty<float>(TweenWrite.ShapeAlpha)
    {
        public override float Get(object t) => Unsafe.As<ShapeRenderer>(t).color.a;
        public override void Set(object t, float v) => Unsafe.As<ShapeRenderer>(t).color.a = v;
        public override void Write(object t, Vector4 v, bool snap) => Unsafe.As<ShapeRenderer>(t).color.a = Packed.Unpack<float>(v, snap);
    }

    private sealed class TextColorProperty() : TweenProperty<Color>(TweenWrite.TextColor)
    {
        public override Color Get(object t) => Unsafe.As<WorldText>(t).color;
        public override void Set(object t, Color v) => Unsafe.As<WorldText>(t).color = v;
        public override void Write(object t, Vector4 v, bool snap) => Unsafe.As<WorldText>(t).color = Packed.Unpack<Color>(v, snap);
    }

    private sealed class TextAlphaProperty() : TweenProperty<float>(TweenWrite.TextAlpha)
    {
        public override float Get(object t) => Unsafe.As<WorldText>(t).color.a;
        public override void Set(object t, float v) => Unsafe.As<WorldText>(t).color.a = v;
        public override void Write(object t, Vector4 v, bool snap) => Unsafe.As<WorldText>(t).color.a = Packed.Unpack<float>(v, snap);
    }

    /// <summary>
    /// Writes a packed state's value to its target as its property's own <c>Write</c> would, with the engine's
    /// properties picked by a switch: a frame then makes no virtual call whatever the mix of properties.
    /// </summary>
    public static void Write(ref TweenState s, Vector4 v, bool snap)
    {
        var target = s.writeTarget!;
        switch (s.write)
        {
            case TweenWrite.Position: T(target).position = Packed.Unpack<System.Numerics.Vector3>(v, snap); return;
            case TweenWrite.LocalPosition: T(target).localPosition = Packed.Unpack<System.Numerics.Vector3>(v, snap); return;
            case TweenWrite.LocalScale: T(target).localScale = Packed.Unpack<System.Numerics.Vector3>(v, snap); return;
            case TweenWrite.LocalEuler: T(target).localEulerAngles = Packed.Unpack<System.Numerics.Vector3>(v, snap); return;
            case TweenWrite.Euler: T(target).eulerAngles = Packed.Unpack<System.Numerics.Vector3>(v, snap); return;
            case TweenWrite.SpriteColor: Unsafe.As<SpriteRenderer>(target).color = Packed.Unpack<Color>(v, snap); return;
            case TweenWrite.SpriteAlpha: Unsafe.As<SpriteRenderer>(target).color.a = Packed.Unpack<float>(v, snap); return;
            case TweenWrite.ShapeColor: Unsafe.As<ShapeRenderer>(target).color = Packed.Unpack<Color>(v, snap); return;
            case TweenWrite.ShapeAlpha: Unsafe.As<ShapeRenderer>(target).color.a = Packed.Unpack<float>(v, snap); return;
            case TweenWrite.TextColor: Unsafe.As<WorldText>(target).color = Packed.Unpack<Color>(v, snap); return;
            case TweenWrite.TextAlpha: Unsafe.As<WorldText>(target).color.a = Packed.Unpack<float>(v, snap); return;
            default: s.handle!._property!.Write(target, v, snap); return;
        }
    }

    /// <summary>
    /// As <see cref="Write"/>, with what most tweens move (a transform's position, local position or scale) written
    /// in line: a frame of many tweens then makes no call of its own per tween but the target's setter.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteInline(ref TweenState s, Vector4 v, bool snap)
    {
        var kind = s.write;
        if (kind == TweenWrite.LocalScale) T(s.writeTarget!).localScale = Packed.Unpack<System.Numerics.Vector3>(v, snap);
        else if (kind == TweenWrite.LocalPosition) T(s.writeTarget!).localPosition = Packed.Unpack<System.Numerics.Vector3>(v, snap);
        else if (kind == TweenWrite.Position) T(s.writeTarget!).position = Packed.Unpack<System.Numerics.Vector3>(v, snap);
        else Write(ref s, v, snap);
    }

    /// <summary>As <see cref="Add"/>, with a transform's position and local position done in line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AddInline(ref TweenState s, Vector4 delta)
    {
        var kind = s.write;
        if (kind == TweenWrite.Position)
        {
            var t = T(s.writeTarget!);
            t.position = t.position + new System.Numerics.Vector3(delta.X, delta.Y, delta.Z);
        }
        else if (kind == TweenWrite.LocalPosition)
        {
            var t = T(s.writeTarget!);
            t.localPosition = t.localPosition + new System.Numerics.Vector3(delta.X, delta.Y, delta.Z);
        }
        else Add(ref s, delta);
    }

    /// <summary>Adds <paramref name="delta"/> to the value a state's property reads, as writing its <c>Read</c> plus it would.</summary>
    public static void Add(ref TweenState s, Vector4 delta)
    {
        var target = s.writeTarget!;
        var d = new System.Numerics.Vector3(delta.X, delta.Y, delta.Z);
        switch (s.write)
        {
            case TweenWrite.Position: T(target).position = T(target).position + d; return;
            case TweenWrite.LocalPosition: T(target).localPosition = T(target).localPosition + d; return;
            case TweenWrite.LocalScale: T(target).localScale = T(target).localScale + d; return;
            default: Write(ref s, Read(ref s) + delta, false); return;
        }
    }

    /// <summary>The packed value a state's property reads, as its own <c>Read</c> would.</summary>
    public static Vector4 Read(ref TweenState s)
    {
        var target = s.writeTarget!;
        switch (s.write)
        {
            case TweenWrite.Position: return new Vector4(T(target).position, 0f);
            case TweenWrite.LocalPosition: return new Vector4(T(target).localPosition, 0f);
            case TweenWrite.LocalScale: return new Vector4(T(target).localScale, 0f);
            default: return s.handle!._property!.Read(target);
        }
    }

    /// <summary>A property through static (shared, capture-free) accessors.</summary>
    internal sealed class Of<TTarget, TValue>(Func<TTarget, TValue> get, Action<TTarget, TValue> set) : TweenProperty<TValue>
        where TTarget : class
    {
        public override TValue Get(object target) => get(Unsafe.As<TTarget>(target));
        public override void Set(object target, TValue value) => set(Unsafe.As<TTarget>(target), value);
        public override void Write(object target, Vector4 value, bool snap) => set(Unsafe.As<TTarget>(target), Packed.Unpack<TValue>(value, snap));
    }
}
