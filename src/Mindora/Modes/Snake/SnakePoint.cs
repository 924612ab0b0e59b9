using Mindora.Engine;

namespace Mindora.Modes.Snake;

/// <summary>
/// One grid point of a snake level: its place in the grid, whether the snake covers it, and the dot
/// and fruit pictures it shows. A stone is a point whose state is 2; nothing ever changes that.
/// </summary>
public class SnakePoint : Component
{
    public const int Free = 0, Covered = 1, Stone = 2;

    public int row;
    public int col;
    /// <summary>0 = free (fruit shown), 1 = covered by the snake (fruit hidden), 2 = stone.</summary>
    public int state;
    public GameObject? dotObj;
    public GameObject? fruitObj;

    /// <summary>The snake enters the point and eats its fruit.</summary>
    public void Active()
    {
        state = Covered;
        fruitObj?.SetActive(false);
    }

    /// <summary>The point the snake starts on: covered from the start, no fruit.</summary>
    public void FirstPoint()
    {
        state = Covered;
        fruitObj?.SetActive(false);
    }

    /// <summary>The snake leaves the point and its fruit is back.</summary>
    public void Deactive()
    {
        state = Free;
        fruitObj?.SetActive(true);
    }

    public void Check() { }

    /// <summary>True for the four points sharing a side with <paramref name="other"/>; diagonals never count.</summary>
    public bool IsNeighbourOf(SnakePoint other)
    {
        int dc = col - other.col, dr = row - other.row;
        return dc * dc + dr * dr == 1;
    }
}
