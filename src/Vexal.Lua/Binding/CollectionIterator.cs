using System.Collections;

namespace Vexal.Lua.Binding;

/// <summary>
/// The state of <c>for k, v in collection:Each() do</c>: lists and arrays give (0-based index, item),
/// dictionaries (key, value), other sequences (position, item).
/// </summary>
internal sealed class CollectionIterator(IEnumerable source)
{
    private readonly IEnumerator _items = source is IDictionary dictionary ? dictionary.GetEnumerator() : source.GetEnumerator();
    private int _position = -1;

    public bool Next(out object? key, out object? value)
    {
        if (!_items.MoveNext())
        {
            key = value = null;
            return false;
        }
        _position++;
        switch (_items.Current)
        {
            case DictionaryEntry entry:
                key = entry.Key;
                value = entry.Value;
                break;
            default:
                key = _position;
                value = _items.Current;
                break;
        }
        return true;
    }
}
