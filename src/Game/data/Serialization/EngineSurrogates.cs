/*
 * Turns vectors, rotations, colours and dates into named members and builds them again from those
 * names. The write half and the read half of a pair meet only through the name strings, so both
 * must use the same ones. The read halves ignore the blank value they are handed and return a
 * newly constructed one.
 */
using System.Numerics;

namespace OrvFramework.Runtime;

// No record of either file holds one of these; they are registered so that a vector, rotation or colour stays writable.

public sealed class Vector2SerializationSurrogate : SerializationSurrogate<Vector2>
{
    public override void GetObjectData(Vector2 obj, MemberWriter info)
    {
        info.AddSingle("x", obj.X);
        info.AddSingle("y", obj.Y);
    }

    public override Vector2 SetObjectData(Vector2 obj, MemberReader info) => new(info.GetSingle("x"), info.GetSingle("y"));
}

public sealed class Vector3SerializationSurrogate : SerializationSurrogate<Vector3>
{
    public override void GetObjectData(Vector3 obj, MemberWriter info)
    {
        info.AddSingle("x", obj.X);
        info.AddSingle("y", obj.Y);
        info.AddSingle("z", obj.Z);
    }

    public override Vector3 SetObjectData(Vector3 obj, MemberReader info) =>
        new(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"));
}

public sealed class QuaternionSerializationSurrogate : SerializationSurrogate<Quaternion>
{
    public override void GetObjectData(Quaternion obj, MemberWriter info)
    {
        info.AddSingle("x", obj.X);
        info.AddSingle("y", obj.Y);
        info.AddSingle("z", obj.Z);
        info.AddSingle("w", obj.W);
    }

    /// <summary>
    /// The constructor takes its four floats by position with w last, so swapped arguments would
    /// still compile but give another rotation.
    /// </summary>
    public override Quaternion SetObjectData(Quaternion obj, MemberReader info) =>
        new(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"), info.GetSingle("w"));
}

public sealed class ColorSerializationSurrogate : SerializationSurrogate<Platform.Color>
{
    public override void GetObjectData(Platform.Color obj, MemberWriter info)
    {
        info.AddSingle("r", obj.R);
        info.AddSingle("g", obj.G);
        info.AddSingle("b", obj.B);
        info.AddSingle("a", obj.A);
    }

    public override Platform.Color SetObjectData(Platform.Color obj, MemberReader info) =>
        new(info.GetSingle("r"), info.GetSingle("g"), info.GetSingle("b"), info.GetSingle("a"));
}

/// <summary>Dates are written as stream primitives; this list serves a date boxed where no primitive is declared.</summary>
public sealed class DateTimeSerializationSurrogate : SerializationSurrogate<DateTime>
{
    /// <summary>
    /// Ticks alone are stored, so the date's Kind is not kept: a Utc date comes back with the same
    /// clock time and Kind Unspecified.
    /// </summary>
    public override void GetObjectData(DateTime obj, MemberWriter info) => info.AddInt64("1", obj.Ticks);

    public override DateTime SetObjectData(DateTime obj, MemberReader info)
    {
        long ticks = info.GetInt64("1");
        // The range is tested first because the DateTime constructor would answer a bad count with
        // ArgumentOutOfRangeException, which code catching SerializationFormatException would let
        // through. Ticks of 0 give DateTime.MinValue; -1 is refused.
        return ticks >= 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks) : throw new SerializationFormatException($"Invalid date ticks {ticks}.");
    }
}
