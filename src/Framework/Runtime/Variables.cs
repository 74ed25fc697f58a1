using Framework.Fsm;

namespace FrameworkRuntime;

// One pooled variable class per value type; the implicit conversions take a variable from the reference pool.
public sealed class VarBoolean : Variable<bool>
{
    public static implicit operator VarBoolean(bool value) { var v = ReferencePool.Acquire<VarBoolean>(); v.Value = value; return v; }
    public static implicit operator bool(VarBoolean value) => value.Value;
}

public sealed class VarByte : Variable<byte>
{
    public static implicit operator VarByte(byte value) { var v = ReferencePool.Acquire<VarByte>(); v.Value = value; return v; }
    public static implicit operator byte(VarByte value) => value.Value;
}

public sealed class VarByteArray : Variable<byte[]>
{
    public static implicit operator VarByteArray(byte[] value) { var v = ReferencePool.Acquire<VarByteArray>(); v.Value = value; return v; }
    public static implicit operator byte[](VarByteArray value) => value.Value;
}

public sealed class VarChar : Variable<char>
{
    public static implicit operator VarChar(char value) { var v = ReferencePool.Acquire<VarChar>(); v.Value = value; return v; }
    public static implicit operator char(VarChar value) => value.Value;
}

public sealed class VarCharArray : Variable<char[]>
{
    public static implicit operator VarCharArray(char[] value) { var v = ReferencePool.Acquire<VarCharArray>(); v.Value = value; return v; }
    public static implicit operator char[](VarCharArray value) => value.Value;
}

public sealed class VarDateTime : Variable<DateTime>
{
    public static implicit operator VarDateTime(DateTime value) { var v = ReferencePool.Acquire<VarDateTime>(); v.Value = value; return v; }
    public static implicit operator DateTime(VarDateTime value) => value.Value;
}

public sealed class VarDecimal : Variable<decimal>
{
    public static implicit operator VarDecimal(decimal value) { var v = ReferencePool.Acquire<VarDecimal>(); v.Value = value; return v; }
    public static implicit operator decimal(VarDecimal value) => value.Value;
}

public sealed class VarDouble : Variable<double>
{
    public static implicit operator VarDouble(double value) { var v = ReferencePool.Acquire<VarDouble>(); v.Value = value; return v; }
    public static implicit operator double(VarDouble value) => value.Value;
}

public sealed class VarInt16 : Variable<short>
{
    public static implicit operator VarInt16(short value) { var v = ReferencePool.Acquire<VarInt16>(); v.Value = value; return v; }
    public static implicit operator short(VarInt16 value) => value.Value;
}

public sealed class VarInt32 : Variable<int>
{
    public static implicit operator VarInt32(int value) { var v = ReferencePool.Acquire<VarInt32>(); v.Value = value; return v; }
    public static implicit operator int(VarInt32 value) => value.Value;
}

public sealed class VarInt64 : Variable<long>
{
    public static implicit operator VarInt64(long value) { var v = ReferencePool.Acquire<VarInt64>(); v.Value = value; return v; }
    public static implicit operator long(VarInt64 value) => value.Value;
}

public sealed class VarSByte : Variable<sbyte>
{
    public static implicit operator VarSByte(sbyte value) { var v = ReferencePool.Acquire<VarSByte>(); v.Value = value; return v; }
    public static implicit operator sbyte(VarSByte value) => value.Value;
}

public sealed class VarSingle : Variable<float>
{
    public static implicit operator VarSingle(float value) { var v = ReferencePool.Acquire<VarSingle>(); v.Value = value; return v; }
    public static implicit operator float(VarSingle value) => value.Value;
}

public sealed class VarString : Variable<string>
{
    public static implicit operator VarString(string value) { var v = ReferencePool.Acquire<VarString>(); v.Value = value; return v; }
    public static implicit operator string(VarString value) => value.Value;
}

public sealed class VarUInt16 : Variable<ushort>
{
    public static implicit operator VarUInt16(ushort value) { var v = ReferencePool.Acquire<VarUInt16>(); v.Value = value; return v; }
    public static implicit operator ushort(VarUInt16 value) => value.Value;
}

public sealed class VarUInt32 : Variable<uint>
{
    public static implicit operator VarUInt32(uint value) { var v = ReferencePool.Acquire<VarUInt32>(); v.Value = value; return v; }
    public static implicit operator uint(VarUInt32 value) => value.Value;
}

public sealed class VarUInt64 : Variable<ulong>
{
    public static implicit operator VarUInt64(ulong value) { var v = ReferencePool.Acquire<VarUInt64>(); v.Value = value; return v; }
    public static implicit operator ulong(VarUInt64 value) => value.Value;
}

public sealed class VarObject : Variable<object>
{
}

public sealed class VarQuaternion : Variable<Quaternion>
{
    public static implicit operator VarQuaternion(Quaternion value) { var v = ReferencePool.Acquire<VarQuaternion>(); v.Value = value; return v; }
    public static implicit operator Quaternion(VarQuaternion value) => value.Value;
}

public sealed class VarVector2 : Variable<Vector2>
{
    public static implicit operator VarVector2(Vector2 value) { var v = ReferencePool.Acquire<VarVector2>(); v.Value = value; return v; }
    public static implicit operator Vector2(VarVector2 value) => value.Value;
}

public sealed class VarVector3 : Variable<Vector3>
{
    public static implicit operator VarVector3(Vector3 value) { var v = ReferencePool.Acquire<VarVector3>(); v.Value = value; return v; }
    public static implicit operator Vector3(VarVector3 value) => value.Value;
}

public sealed class VarVector4 : Variable<Vector4>
{
    public static implicit operator VarVector4(Vector4 value) { var v = ReferencePool.Acquire<VarVector4>(); v.Value = value; return v; }
    public static implicit operator Vector4(VarVector4 value) => value.Value;
}

public sealed class VarSceneObject : Variable<GameObject?>
{
    public static implicit operator VarSceneObject(GameObject? value) { var v = ReferencePool.Acquire<VarSceneObject>(); v.Value = value; return v; }
    public static implicit operator GameObject?(VarSceneObject value) => value.Value;
}

public sealed class VarTransform : Variable<Transform?>
{
    public static implicit operator VarTransform(Transform? value) { var v = ReferencePool.Acquire<VarTransform>(); v.Value = value; return v; }
    public static implicit operator Transform?(VarTransform value) => value.Value;
}

public sealed class VarEngineObject : Variable<EngineObject?>
{
    public static implicit operator VarEngineObject(EngineObject? value) { var v = ReferencePool.Acquire<VarEngineObject>(); v.Value = value; return v; }
    public static implicit operator EngineObject?(VarEngineObject value) => value.Value;
}
