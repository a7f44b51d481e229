using System.Globalization;
using Vexal.Lua;

namespace Vantor;

public sealed partial class ZelmorPanelManager
{
    /// <summary>The number of pieces: the text form of lPanel["l"] read as a decimal integer.</summary>
    /// <exception cref="FormatException">"l" is missing or not a whole number.</exception>
    private static int PieceCount(LuaTable lPanel)
    {
        var value = lPanel["l"];
        var text = Convert.ToString(value, CultureInfo.InvariantCulture);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
            return count;
        throw new FormatException($"The panel description's \"l\" must be the number of pieces, a whole number; it is \"{text ?? "nil"}\".");
    }

    /// <summary>Piece <paramref name="index"/> of lPanel["data"]: its template name and its "depend" path ("" when missing or not a string).</summary>
    /// <exception cref="InvalidDataException">"data" or the entry is not a table, or the entry's "name" is not a string.</exception>
    private static (string Name, string Depend) Piece(LuaTable lPanel, int index)
    {
        using var data = lPanel["data"] as LuaTable
            ?? throw new InvalidDataException("The panel description has no \"data\" table; give it the array of pieces.");
        using var entry = data[index] as LuaTable
            ?? throw new InvalidDataException($"The panel description's data[{index}] is not a table; each piece is a table with a \"name\".");
        if (entry["name"] is not string name)
            throw new InvalidDataException($"The panel description's data[{index}].name is not a string; give the template's name.");
        return (name, entry["depend"] as string ?? "");
    }
}
