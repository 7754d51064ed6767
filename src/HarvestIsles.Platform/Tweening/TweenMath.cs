/*
 * Supplies addition, subtraction and scaling for float and vector types as static members reached
 * through a type parameter, and wraps a getter and setter pair as the object a generic tweener
 * reads and writes.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Tweening;

/// <summary>The arithmetic a tweened value type needs; implemented by small structs so calls inline.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    /// <summary>
    /// The implementations apply k unclamped, so a factor outside 0 to 1 extrapolates: going from 2
    /// to 10 at 1.25, Subtract gives 8, Scale 10 and Add 12.
    /// </summary>
    static abstract T Scale(T a, float k);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float k) => a * k;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
}

internal struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public static Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
    public static Vector4 Scale(Vector4 a, float k) => a * k;
}

/// <summary>Getter and setter of a plain value, so delegate tweens share the typed tweener.</summary>
internal sealed class DelegateAccess<T>(Func<T> getter, Action<T> setter)
{
    readonly Func<T> getter = getter;
    readonly Action<T> setter = setter;

    /// <summary>
    /// Captures nothing: the instance arrives as the argument, so tweens of one T share this
    /// delegate and differ only in the DelegateAccess passed with it.
    /// </summary>
    public static readonly Func<DelegateAccess<T>, T> Get = a => a.getter();
    public static readonly Action<DelegateAccess<T>, T> Set = (a, v) => a.setter(v);
}
