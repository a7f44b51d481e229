namespace Vantor;

/// <summary>Converts Arabic or Persian text as it is typed into its field (see <see cref="RTLInputConverter"/>).</summary>
public sealed class RTLTextInputTest : RTLInputConverter
{
}
