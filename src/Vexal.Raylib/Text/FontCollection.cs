namespace Vexal.Raylib.Text;

/// <summary>
/// Faces in fallback order. The first face sets the line metrics; each codepoint is drawn by the
/// first face that prefers and has it, else by the first face that has it.
/// </summary>
public sealed class FontCollection
{
    public FontCollection(IEnumerable<FontFace> faces)
    {
        Faces = faces.ToArray();
        if (Faces.Count == 0)
            throw new ArgumentException("A font collection needs at least one face.", nameof(faces));
    }

    public IReadOnlyList<FontFace> Faces { get; }

    public FontFace Primary => Faces[0];

    /// <summary>The face that draws <paramref name="codepoint"/>, or null when no face has it.</summary>
    public FontFace? FaceFor(int codepoint)
    {
        FontFace? fallback = null;
        foreach (var face in Faces)
        {
            if (!face.HasGlyph(codepoint))
                continue;
            if (face.Prefers(codepoint))
                return face;
            fallback ??= face;
        }
        return fallback;
    }
}
