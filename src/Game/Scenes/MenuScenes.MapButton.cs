using Ringfall.Engine;

namespace Ringfall.Game;

// The menu's way to the level map: the last of the four places in the row under the play button.
public static partial class MenuScenes
{
    static partial void AddMapButton(Scene scene, Transform canvas, Transform row, CoinManager wallet)
    {
        RowTool("MapButton", row, "Map", "map", 3, () => SceneManager.LoadScene(SceneOrder.LevelMap));
    }
}
