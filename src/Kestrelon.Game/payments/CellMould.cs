namespace Kestrelon.Game;

/// <summary>Layout of a list of cells cloned from the child "CellTemp" of <see cref="content"/>.</summary>
public class CellMould
{
    public float cellSpace;
    public List<BaseCell> cells;
    public GameObject? cellTemp;
    public Transform content;
    public float cellWidth;
    public float cellHeight;

    public CellMould(Transform content, float cellSpace)
    {
        this.content = content;
        this.cellSpace = cellSpace;
        cells = [];
        cellTemp = content.Find("CellTemp")?.GameObject;
        // Without rectangle transforms the template's size is its local scale, in world units.
        if (cellTemp != null)
        {
            cellWidth = cellTemp.Transform.LocalScale.X;
            cellHeight = cellTemp.Transform.LocalScale.Y;
        }
    }
}
