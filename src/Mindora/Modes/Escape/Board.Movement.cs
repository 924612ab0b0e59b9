/*
 * Carries the result of CalculateMovement: a horizontal car fills Left and Right, a vertical one
 * Up and Down, the other pair being 0.
 */
namespace Mindora.Modes.Escape;

public readonly partial struct Board
{
    /// <summary>Free cells around one car, counted along its axis.</summary>
    public struct Movement
    {
        public int Left;
        /// <summary>
        /// Car 0 also counts the exit cell: at column 1 of width 5, nothing ahead, 3.
        /// </summary>
        public int Right;
        public int Up;
        public int Down;

        public Movement(int left, int right, int up, int down)
        {
            Left = left;
            Right = right;
            Up = up;
            Down = down;
        }

        public override readonly string ToString() => $"Left {Left}, Right {Right}, Up {Up}, Down {Down}";
    }
}
