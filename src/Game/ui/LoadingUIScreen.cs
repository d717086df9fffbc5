using Tabrel;

/// <summary>The loading screen: no button; gameplay or the start order moves on.</summary>
public class LoadingUIScreen : UIScreen
{
}
