/*
 * Lets plain values be passed where a framework variable is expected, and read back again, without
 * naming the wrapper's members. Going in, an operator gives the value to the inherited Pooled
 * helper with its own class as the type argument; coming out, an operator returns the variable's
 * Value. The compiler picks the operator from the static types, so assigning a plain value to the
 * base variable type finds no conversion and the class must be named. Reading does not hand the
 * variable back to the pool, so its release stays a separate step.
 */
using Framework.Fsm;

namespace FrameworkRuntime;

// One pooled variable class per value type; the implicit conversions take a variable from the reference pool.
public sealed class VarBoolean : Variable<bool>
{
    /// <summary>
    /// The type argument has to name this class, since a static method inherited from a generic
    /// base cannot tell which subclass it was called through.
    /// </summary>
    public static implicit operator VarBoolean(bool value) => Pooled<VarBoolean>(value);
    /// <summary>
    /// A null variable throws NullReferenceException here, so testing an unset VarBoolean in an if
    /// fails instead of counting as false; the unwrapping operators below behave the same way.
    /// </summary>
    public static implicit operator bool(VarBoolean value) => value.Value;
}

public sealed class VarByte : Variable<byte>
{
    public static implicit operator VarByte(byte value) => Pooled<VarByte>(value);
    public static implicit operator byte(VarByte value) => value.Value;
}

public sealed class VarByteArray : Variable<byte[]>
{
    /// <summary>
    /// A null of type byte[] goes through this operator as a value, while the literal null simply
    /// becomes a null VarByteArray and no operator runs.
    /// </summary>
    public static implicit operator VarByteArray(byte[] value) => Pooled<VarByteArray>(value);
    public static implicit operator byte[](VarByteArray value) => value.Value;
}

public sealed class VarChar : Variable<char>
{
    /// <summary>
    /// A char also widens to int, so 'A' assigned to a VarInt32 compiles and is passed on as 65; a
    /// VarChar target keeps it a character.
    /// </summary>
    public static implicit operator VarChar(char value) => Pooled<VarChar>(value);
    public static implicit operator char(VarChar value) => value.Value;
}

public sealed class VarCharArray : Variable<char[]>
{
    public static implicit operator VarCharArray(char[] value) => Pooled<VarCharArray>(value);
    public static implicit operator char[](VarCharArray value) => value.Value;
}

public sealed class VarDateTime : Variable<DateTime>
{
    public static implicit operator VarDateTime(DateTime value) => Pooled<VarDateTime>(value);
    public static implicit operator DateTime(VarDateTime value) => value.Value;
}

public sealed class VarDecimal : Variable<decimal>
{
    /// <summary>
    /// There is no implicit conversion from double to decimal, so 1.5 does not compile here while
    /// 1.5m does.
    /// </summary>
    public static implicit operator VarDecimal(decimal value) => Pooled<VarDecimal>(value);
    public static implicit operator decimal(VarDecimal value) => value.Value;
}

public sealed class VarDouble : Variable<double>
{
    /// <summary>
    /// A float is widened before it is wrapped, so 0.1f arrives as about 0.1000000015, not as the
    /// double 0.1.
    /// </summary>
    public static implicit operator VarDouble(double value) => Pooled<VarDouble>(value);
    public static implicit operator double(VarDouble value) => value.Value;
}

public sealed class VarInt16 : Variable<short>
{
    public static implicit operator VarInt16(short value) => Pooled<VarInt16>(value);
    public static implicit operator short(VarInt16 value) => value.Value;
}

public sealed class VarInt32 : Variable<int>
{
    /// <summary>
    /// An in-place v += 1 reads the int, adds, and wraps the sum in another pooled variable; these
    /// operators neither change nor release the one held before.
    /// </summary>
    public static implicit operator VarInt32(int value) => Pooled<VarInt32>(value);
    public static implicit operator int(VarInt32 value) => value.Value;
}

public sealed class VarInt64 : Variable<long>
{
    public static implicit operator VarInt64(long value) => Pooled<VarInt64>(value);
    public static implicit operator long(VarInt64 value) => value.Value;
}

public sealed class VarSByte : Variable<sbyte>
{
    public static implicit operator VarSByte(sbyte value) => Pooled<VarSByte>(value);
    public static implicit operator sbyte(VarSByte value) => value.Value;
}

public sealed class VarSingle : Variable<float>
{
    public static implicit operator VarSingle(float value) => Pooled<VarSingle>(value);
    public static implicit operator float(VarSingle value) => value.Value;
}

public sealed class VarString : Variable<string>
{
    public static implicit operator VarString(string value) => Pooled<VarString>(value);
    public static implicit operator string(VarString value) => value.Value;
}

public sealed class VarUInt16 : Variable<ushort>
{
    public static implicit operator VarUInt16(ushort value) => Pooled<VarUInt16>(value);
    public static implicit operator ushort(VarUInt16 value) => value.Value;
}

public sealed class VarUInt32 : Variable<uint>
{
    /// <summary>
    /// An int variable needs an explicit cast to get here, and an unchecked cast of -1 arrives as
    /// 4294967295.
    /// </summary>
    public static implicit operator VarUInt32(uint value) => Pooled<VarUInt32>(value);
    public static implicit operator uint(VarUInt32 value) => value.Value;
}

public sealed class VarUInt64 : Variable<ulong>
{
    public static implicit operator VarUInt64(ulong value) => Pooled<VarUInt64>(value);
    public static implicit operator ulong(VarUInt64 value) => value.Value;
}

/// <summary>
/// Has no conversion operators because C# forbids user-defined conversions to or from a base class,
/// and object is the base of every class. Its value has to go through the inherited members.
/// </summary>
public sealed class VarObject : Variable<object>
{
}

public sealed class VarQuaternion : Variable<Quaternion>
{
    public static implicit operator VarQuaternion(Quaternion value) => Pooled<VarQuaternion>(value);
    public static implicit operator Quaternion(VarQuaternion value) => value.Value;
}

public sealed class VarVector2 : Variable<Vector2>
{
    public static implicit operator VarVector2(Vector2 value) => Pooled<VarVector2>(value);
    public static implicit operator Vector2(VarVector2 value) => value.Value;
}

public sealed class VarVector3 : Variable<Vector3>
{
    public static implicit operator VarVector3(Vector3 value) => Pooled<VarVector3>(value);
    public static implicit operator Vector3(VarVector3 value) => value.Value;
}

public sealed class VarVector4 : Variable<Vector4>
{
    public static implicit operator VarVector4(Vector4 value) => Pooled<VarVector4>(value);
    public static implicit operator Vector4(VarVector4 value) => value.Value;
}

public sealed class VarSceneObject : Variable<GameObject?>
{
    public static implicit operator VarSceneObject(GameObject? value) => Pooled<VarSceneObject>(value);
    /// <summary>
    /// A null result means the variable holds no object, whereas a null variable throws, so the two
    /// cases stay apart.
    /// </summary>
    public static implicit operator GameObject?(VarSceneObject value) => value.Value;
}

public sealed class VarTransform : Variable<Transform?>
{
    public static implicit operator VarTransform(Transform? value) => Pooled<VarTransform>(value);
    public static implicit operator Transform?(VarTransform value) => value.Value;
}

public sealed class VarEngineObject : Variable<EngineObject?>
{
    public static implicit operator VarEngineObject(EngineObject? value) => Pooled<VarEngineObject>(value);
    /// <summary>
    /// The result is typed as EngineObject, so a caller that needs a derived type must cast it and
    /// allow for null.
    /// </summary>
    public static implicit operator EngineObject?(VarEngineObject value) => value.Value;
}
