namespace Golf;

/// <summary>The main screen's views.</summary>
public enum VIEW_TYPE
{
    Gear = 0,
    Home = 1,
    Room = 2,
    Ranking = 3,
    Shop = 4,
    None = 5,
    None_Bg = 6,
}
