namespace SHOP;

/// <summary>A shop product; <see cref="Get"/> grants it (after payment, or after gems are taken).</summary>
public class SellingProduct
{
    public int _index;
    public string _name = "";
    public string _content = "";
    public int _valueToAdd;

    /// <summary>Unique within the catalogue; also the commodity id of a paid product.</summary>
    public int Index => _index;

    public string strName => _name;

    public string strContent => _content;

    public int iValueToAdd => _valueToAdd;

    public virtual void Get()
    {
    }
}
