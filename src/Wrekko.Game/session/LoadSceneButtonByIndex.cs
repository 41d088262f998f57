/*
 * A click asks MapManager for the set index in the same call, with no wait or dimmer; without a
 * MapManager nothing happens.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Session;

/// <summary>Loads a map by index at once.</summary>
public sealed class LoadSceneButtonByIndex : Component
{
    public int indexSceneToLoad;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += LoadScene;
    }

    public void LoadScene() => MapManager.instance?.LoadProperMap(indexSceneToLoad);
}
