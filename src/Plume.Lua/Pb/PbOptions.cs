namespace Plume.Lua.Pb;

/// <summary>How decoded 64-bit integer fields (int64, uint64, sint64, fixed64, sfixed64) appear in Lua.</summary>
public enum PbInt64Mode
{
    /// <summary>
    /// A number when the magnitude is at most 2^53, where every integer and its neighbours are exact in a double;
    /// otherwise "#" and decimal digits. The cut is by size, not by chance exactness, so a field's form is predictable.
    /// </summary>
    Number,
    /// <summary>Always "#" and decimal digits, for example "#-42".</summary>
    String,
    /// <summary>Always "#" and hexadecimal digits of the magnitude, for example "#0x2a" or "#-0x2a".</summary>
    HexString,
}

/// <summary>When decoding fills fields that are absent from the bytes with their default values.</summary>
public enum PbDefaultsMode
{
    /// <summary>For fields without presence (proto3 singular scalars and enums) only: they read as their zero value.</summary>
    Auto,
    /// <summary>For every singular scalar and enum field, with its declared default.</summary>
    Use,
    /// <summary>Never: absent fields stay nil.</summary>
    None,
}

/// <summary>The switches that pb.option changes. One set per module instance.</summary>
public sealed class PbOptions
{
    public bool EnumAsName { get; set; } = true;

    public PbInt64Mode Int64 { get; set; } = PbInt64Mode.Number;

    public PbDefaultsMode Defaults { get; set; } = PbDefaultsMode.Auto;

    /// <summary>Applies one option by its script name; false for a name this module does not know.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsName = true; break;
            case "enum_as_value": EnumAsName = false; break;
            case "int64_as_number": Int64 = PbInt64Mode.Number; break;
            case "int64_as_string": Int64 = PbInt64Mode.String; break;
            case "int64_as_hexstring": Int64 = PbInt64Mode.HexString; break;
            case "auto_default_values": Defaults = PbDefaultsMode.Auto; break;
            case "use_default_values": Defaults = PbDefaultsMode.Use; break;
            case "no_default_values": Defaults = PbDefaultsMode.None; break;
            default: return false;
        }
        return true;
    }

    public static readonly string[] Names =
    [
        "enum_as_name", "enum_as_value", "int64_as_number", "int64_as_string", "int64_as_hexstring",
        "auto_default_values", "use_default_values", "no_default_values",
    ];
}
