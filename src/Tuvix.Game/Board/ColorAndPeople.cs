namespace Tuvix.Board;

/// <summary>One entry of a tunnel queue: <see cref="peopleCount"/> groups of four people.</summary>
public sealed class ColorAndPeople
{
    public ColorType ColorType;
    public int peopleCount;
    public int GridLyaer;

    public ColorAndPeople()
    {
    }

    public ColorAndPeople(ColorType colorType, int peopleCount, int gridLyaer = 0)
    {
        ColorType = colorType;
        this.peopleCount = peopleCount;
        GridLyaer = gridLyaer;
    }

    public void SetLayer(int layer) => GridLyaer = layer;
}
