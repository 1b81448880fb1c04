namespace Brain.Core;

/// <summary>The kind of a brain-challenge mini-game.</summary>
public enum ModeBrain : byte
{
    None = 0,
    Cut_Island = 1,
    Cut_Ball = 2,
    Cut_Line = 3,
    Sudoku_Number = 4,
    Sort_Item = 5,
    Draw_Way = 6,
    Scan_Bug = 7,
    Crow_Water = 8,
    Ghep_Hinh = 9,
}
