namespace Kestrelon.Game;

/// <summary>A list holder with forgiving index access: the base of the catalogues and panel managers.</summary>
public class TheGeneric<T>
{
    public List<T> MY_LIST = [];

    /// <summary>The element at the index, or the empty value when the index is out of range.</summary>
    public T? Get(int _index) => _index >= 0 && _index < MY_LIST.Count ? MY_LIST[_index] : default;

    /// <summary>Replaces the element at the index; an index out of range (−1, the count, ...) appends.</summary>
    public void Set(T _value, int _index)
    {
        if (_index >= 0 && _index < MY_LIST.Count)
        {
            MY_LIST[_index] = _value;
        }
        else
        {
            MY_LIST.Add(_value);
        }
    }
}
