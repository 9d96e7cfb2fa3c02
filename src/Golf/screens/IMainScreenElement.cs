namespace Golf;

/// <summary>One of the main screen's views.</summary>
public interface IMainScreenElement
{
    bool IsVisible { set; }
}
