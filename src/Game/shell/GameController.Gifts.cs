namespace Borvex;

public partial class GameController
{
    /// <summary>The gift table, the same asset as <see cref="DataContain"/>'s.</summary>
    public GiftDatabase giftDatabase = null!;
    public DataContain DataContain = null!;
}
