/*
 * Checks the Lua pb module against Google.Protobuf's generated classes by passing wire bytes
 * between the two. Generated messages reach Lua through LuaHost.SetBytes, which stores them in the
 * global input, and the output of pb.encode comes back through LuaHost.Bytes for a generated
 * parser to read. The schemas loaded into LuaHost and the generated classes must describe the same
 * types, or the comparisons fail. xUnit builds a new instance for each test, so Lua globals do not
 * carry over between tests.
 */
using Google.Protobuf;
using Vexal.Lua.Protobuf.Tests.Generated;
using Vexal.Lua.Protobuf.Tests.Generated.Legacy;
using PbColor = Vexal.Lua.Protobuf.Tests.Generated.Color;

namespace Vexal.Lua.Protobuf.Tests;

/// <summary>Bytes written by pb.encode parse in Google.Protobuf's generated code, and the other way round.</summary>
public sealed class InteropTests : IDisposable
{
    private readonly LuaHost _lua = new("scalars.pb", "legacy.pb");

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Picks values at the edges of their ranges so that a lossy step shows: 9007199254740993 is
    /// 2^53 + 1, the first positive integer a double cannot hold, and OInt32 = 0 sets presence on a
    /// field whose value equals its default. Lua_sees_the_generated_values_exactly spells out many
    /// of these values, so change both together.
    /// </summary>
    private static AllTypes FullMessage()
    {
        var m = new AllTypes
        {
            FDouble = -1.25,
            FFloat = 3.5f,
            FInt64 = long.MinValue,
            FUint64 = ulong.MaxValue,
            FInt32 = int.MinValue,
            FFixed64 = 9007199254740993UL,
            FFixed32 = uint.MaxValue,
            FBool = true,
            FString = "héllo ✓",
            FMessage = new Inner { Label = "in", Value = 7, Child = new Inner { Label = "deeper" } },
            FBytes = ByteString.CopyFrom(0, 255, 10),
            FUint32 = 300,
            FEnum = PbColor.Blue,
            FSfixed32 = -7,
            FSfixed64 = long.MaxValue,
            FSint32 = -100,
            FSint64 = -9007199254740993L,
            CInner = new Inner { Label = "chosen" },
            OInt32 = 0,
        };
        m.RInt32.Add([1, -1, int.MaxValue]);
        m.RUnpacked.Add([5, 6]);
        m.RString.Add(["a", ""]);
        m.RMessage.Add([new Inner { Value = 1 }, new Inner()]);
        // Color names the numbers 0 to 2, so 9 has to travel through Lua as a bare number.
        m.REnum.Add([PbColor.Green, (PbColor)9]);
        m.RDouble.Add([0.1, double.NegativeInfinity]);
        m.RSint64.Add([long.MinValue, 0]);
        m.MCounts.Add("x", 1);
        m.MCounts.Add("", -2);
        m.MInner.Add(long.MaxValue, new Inner { Label = "max" });
        m.MInner.Add(-1, new Inner());
        m.MFlags.Add(true, "t");
        m.MFlags.Add(false, "");
        return m;
    }

    [Fact]
    public void A_message_from_generated_code_survives_a_lua_decode_and_encode()
    {
        var original = FullMessage();
        _lua.SetBytes("input", original.ToByteArray());
        var back = AllTypes.Parser.ParseFrom(_lua.Bytes("""return pb.encode("test.AllTypes", pb.decode("test.AllTypes", input))"""));
        // Compares messages rather than bytes, because Lua walks table keys in no fixed order and
        // map entries may be written in a different order.
        Assert.Equal(original, back);
    }

    [Fact]
    public void Lua_sees_the_generated_values_exactly()
    {
        _lua.SetBytes("input", FullMessage().ToByteArray());
        // Lua prints numbers with 14 significant digits, so -2^63, which a double holds exactly,
        // appears as -9.2233720368548e+18, while 64-bit integers that a double would round arrive
        // as strings marked with #. The script finds the long.MaxValue key by its entry's label
        // and so need not know its form.
        Assert.Equal("-1.25 3.5 -9.2233720368548e+18 #18446744073709551615 -2147483648 #9007199254740993 4294967295 true héllo ✓ deeper BLUE -7 #-9007199254740993 chosen 0 9 max",
            _lua.Run("""
            local t = pb.decode("test.AllTypes", input)
            local maxKey
            for k, v in pairs(t.m_inner) do if v.label == "max" then maxKey = k end end
            return t.f_double, t.f_float, t.f_int64, t.f_uint64, t.f_int32, t.f_fixed64, t.f_fixed32, tostring(t.f_bool), t.f_string,
                   t.f_message.child.label, t.f_enum, t.f_sfixed32, t.f_sint64, t.c_inner.label, t.o_int32, t.r_enum[2],
                   t.m_inner[maxKey].label
            """));
    }

    [Fact]
    public void A_message_written_in_lua_parses_in_generated_code()
    {
        var m = AllTypes.Parser.ParseFrom(_lua.Bytes("""
            return pb.encode("test.AllTypes", {
              f_int64 = "#-9223372036854775808", f_uint64 = "#0xFFFFFFFFFFFFFFFF", f_string = "ünï", f_enum = "GREEN",
              f_sint32 = -2147483648, f_fixed32 = 4294967295, f_float = 0.1,
              r_int32 = { 3, -3 }, r_message = { { label = "r" } }, m_counts = { k = 9 }, m_inner = { ["#-5"] = { value = 5 } },
              c_number = 0, o_int32 = 0,
            })
            """));
        Assert.Equal(long.MinValue, m.FInt64);
        Assert.Equal(ulong.MaxValue, m.FUint64);
        Assert.Equal("ünï", m.FString);
        Assert.Equal(PbColor.Green, m.FEnum);
        Assert.Equal(int.MinValue, m.FSint32);
        Assert.Equal(uint.MaxValue, m.FFixed32);
        Assert.Equal(0.1f, m.FFloat);
        Assert.Equal([3, -3], m.RInt32);
        Assert.Equal("r", m.RMessage[0].Label);
        Assert.Equal(9, m.MCounts["k"]);
        Assert.Equal(5, m.MInner[-5].Value);
        // A parser sets the oneof case when it meets the field on the wire, so the encoder must
        // write c_number although it is 0; the same goes for o_int32 below.
        Assert.Equal(AllTypes.ChoiceOneofCase.CNumber, m.ChoiceCase);
        Assert.True(m.HasOInt32);
    }

    [Fact]
    public void Proto2_groups_extensions_and_defaults_interoperate()
    {
        // Without this registry the parser would keep note and marks as unknown fields, and back
        // would not equal settings.
        var registry = new ExtensionRegistry { LegacyExtensions.Note, LegacyExtensions.Marks };
        var settings = new Settings { Id = "id", Count = 0, Extra = new Settings.Types.Extra { Size = 4 } };
        settings.Unpacked.Add([1, 2]);
        settings.Packed.Add([3, 4]);
        settings.SetExtension(LegacyExtensions.Note, "note");
        settings.GetOrInitializeExtension(LegacyExtensions.Marks).Add([7, 8]);
        _lua.SetBytes("input", settings.ToByteArray());
        var back = Settings.Parser.WithExtensionRegistry(registry).ParseFrom(_lua.Bytes("""
            local t = pb.decode("legacy.Settings", input)
            assert(t.count == 0 and t.extra.size == 4 and t.note == "note" and t.marks[2] == 8 and t.packed[2] == 4)
            return pb.encode("legacy.Settings", t)
            """));
        Assert.Equal(settings, back);
        // Count was set to 0 against a declared default of 42 and must stay present, while Name
        // must stay absent and yield its default.
        Assert.True(back.HasCount);
        Assert.False(back.HasName);
        Assert.Equal("none", back.Name);
    }
}
