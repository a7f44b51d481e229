namespace Vantor;

/// <summary>Converts its label's right-to-left text for display (see <see cref="RTLLabelConverter"/>).</summary>
public sealed class RTLTextHandler : RTLLabelConverter
{
}
