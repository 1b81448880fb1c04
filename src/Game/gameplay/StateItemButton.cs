namespace Borvex;

/// <summary>How the hint button is paid for; the skip button uses the first three.</summary>
public enum StateItemButton
{
    Coin = 0,
    Ads = 1,
    Shop = 2,
    Hint = 3,
    HintInfineti = 4,
}
