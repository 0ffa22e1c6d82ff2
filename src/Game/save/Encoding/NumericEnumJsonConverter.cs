/*
 * Stores enumerations as their underlying integers, both as JSON values and as dictionary keys.
 * The factory accepts an enum type and builds a converter closed over it, which picks a signed or
 * unsigned path from the underlying type. Numbers travel through long or ulong and are narrowed
 * only after a range check, so a number that doesn't fit raises JsonException instead of wrapping.
 * Whether a number has a named member isn't checked.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Torvin.SaveManager;

/// <summary>
/// Enumerations as their numbers, also as map keys: the game's enumeration values are fixed by
/// design, their names may change.
/// </summary>
internal sealed class NumericEnumJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(NumericEnumJsonConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class NumericEnumJsonConverter<T> : JsonConverter<T>
    where T : struct, Enum
{
    /// <summary>
    /// For an enum type GetTypeCode gives the code of its underlying integer, so this tells how
    /// wide a T is; the reinterpreting casts below rely on it.
    /// </summary>
    private static readonly TypeCode Code = Type.GetTypeCode(typeof(T));

    /// <summary>
    /// The paths are split because a ulong above long.MaxValue doesn't fit a long, and a negative
    /// number doesn't fit a ulong.
    /// </summary>
    private static bool IsUnsigned => Code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            // Both steps must succeed: for a byte-based enum, 300 parses as ulong but fails the
            // range check, while -1 and 1.5 already fail to parse.
            if (IsUnsigned ? reader.TryGetUInt64(out ulong u) && TryFromUInt64(u, out T value)
                           : reader.TryGetInt64(out long s) && TryFromInt64(s, out value))
            {
                return value;
            }
        }

        throw new JsonException($"Expected a {typeof(T).Name} number.");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (IsUnsigned)
        {
            writer.WriteNumberValue(ToUInt64(value));
        }
        else
        {
            writer.WriteNumberValue(ToInt64(value));
        }
    }

    public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string? name = reader.GetString();
        // The unsigned path takes digits only and the signed one also a leading sign; neither
        // allows spaces or group separators.
        if (IsUnsigned
                ? ulong.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out ulong u) && TryFromUInt64(u, out T value)
                : long.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long s) && TryFromInt64(s, out value))
        {
            return value;
        }

        throw new JsonException($"Expected a {typeof(T).Name} number as a map key.");
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        // The longest text is 20 characters, for long.MinValue with its sign or ulong.MaxValue.
        Span<char> text = stackalloc char[24];
        int written;
        bool formatted = IsUnsigned
            ? ToUInt64(value).TryFormat(text, out written, default, CultureInfo.InvariantCulture)
            : ToInt64(value).TryFormat(text, out written, default, CultureInfo.InvariantCulture);
        if (!formatted)
        {
            throw new JsonException($"A {typeof(T).Name} key could not be formatted.");
        }

        writer.WritePropertyName(text[..written]);
    }

    /// <summary>
    /// Reinterprets the enum's bits at exactly its own width, then sign-extends: an sbyte holding
    /// 0xFF becomes -1. The last arm reads eight bytes, so unsigned types must not come here.
    /// </summary>
    private static long ToInt64(T value) => Code switch
    {
        TypeCode.SByte => Unsafe.As<T, sbyte>(ref value),
        TypeCode.Int16 => Unsafe.As<T, short>(ref value),
        TypeCode.Int32 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    /// <summary>
    /// Zero-extends instead: a byte holding 0xFF becomes 255.
    /// </summary>
    private static ulong ToUInt64(T value) => Code switch
    {
        TypeCode.Byte => Unsafe.As<T, byte>(ref value),
        TypeCode.UInt16 => Unsafe.As<T, ushort>(ref value),
        TypeCode.UInt32 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };

    /// <summary>
    /// The guards run before the casts, which would otherwise wrap: 40000 as a short would turn
    /// into -25536. A number that fails its guard falls to the default case, leaving value at zero.
    /// </summary>
    private static bool TryFromInt64(long number, out T value)
    {
        value = default;
        switch (Code)
        {
            case TypeCode.SByte when number is >= sbyte.MinValue and <= sbyte.MaxValue:
                Unsafe.As<T, sbyte>(ref value) = (sbyte)number;
                return true;
            case TypeCode.Int16 when number is >= short.MinValue and <= short.MaxValue:
                Unsafe.As<T, short>(ref value) = (short)number;
                return true;
            case TypeCode.Int32 when number is >= int.MinValue and <= int.MaxValue:
                Unsafe.As<T, int>(ref value) = (int)number;
                return true;
            case TypeCode.Int64:
                Unsafe.As<T, long>(ref value) = number;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Only the upper bound needs a check, as a ulong can't be negative; without it 300 would
    /// become 44 in a byte.
    /// </summary>
    private static bool TryFromUInt64(ulong number, out T value)
    {
        value = default;
        switch (Code)
        {
            case TypeCode.Byte when number <= byte.MaxValue:
                Unsafe.As<T, byte>(ref value) = (byte)number;
                return true;
            case TypeCode.UInt16 when number <= ushort.MaxValue:
                Unsafe.As<T, ushort>(ref value) = (ushort)number;
                return true;
            case TypeCode.UInt32 when number <= uint.MaxValue:
                Unsafe.As<T, uint>(ref value) = (uint)number;
                return true;
            case TypeCode.UInt64:
                Unsafe.As<T, ulong>(ref value) = number;
                return true;
            default:
                return false;
        }
    }
}
