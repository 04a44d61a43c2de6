using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

// The menu's way to the level map: the last of the four places in the row under the play button.
public static partial class MenuScenes
{
    static partial void AddMapButton(Scene scene, Transform canvas, Transform row, CoinManager wallet)
    {
        UiKit.Button("MapButton", row, "Map", Centre, new Vector2(120, 100), new Vector2(195, 0),
            () => SceneManager.LoadScene(SceneOrder.LevelMap), 28);
    }
}
