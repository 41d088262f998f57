using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Services;

namespace Wrekko.Game.Ragdoll;

/// <summary>
/// Which body look the dummy wears. Remote configuration decides it once, on the first launch after install;
/// the choice is remembered and later launches wear it at once.
/// </summary>
public sealed class ragdoll_meshSwitcher : Component
{
    public const string TypeKey = "ragdollType";
    public const string TypeSetKey = "ragdollType_Set";
    public const string RemoteKey = "RAGDOLL_TYPE";

    public RagdollRenderer? ragdollRenderer;
    public RagdollLook? crooner, human, dummy, ragmogul;
    public GameObject? ragmogulTupet;
    public string ragType = "DUMMY";

    protected override void Start()
    {
        ragType = PlayerPrefs.GetString(TypeKey, "DUMMY");
        if (PlayerPrefs.GetInt(TypeSetKey, 0) != 0)
        {
            Apply(ragType);
            return;
        }
        PlayerPrefs.SetInt(TypeSetKey, 1);
        StartCoroutine(waitAndRetrieveData());
    }

    private System.Collections.IEnumerator waitAndRetrieveData()
    {
        yield return WaitForSeconds.Of(1.5f);
        Apply(RemoteValues.Text(RemoteKey));
    }

    /// <summary>Wears the named look and remembers it; an unknown name, or the hairpiece look without its mesh, wears the dummy.</summary>
    public void Apply(string? type)
    {
        switch (type)
        {
            case "CROONER": Wear(crooner, "CROONER", false); break;
            case "HUMAN": Wear(human, "HUMAN", false); break;
            case "DUMMY": Wear(dummy, "DUMMY", false); break;
            case "RAGMOGUL" when ragmogul is not null: Wear(ragmogul, "RAGMOGUL", true); break;
            default: Wear(dummy, "DUMMY", false); break;
        }
    }

    private void Wear(RagdollLook? look, string name, bool hairpiece)
    {
        if (ragdollRenderer is not null) ragdollRenderer.Look = look;
        ragmogulTupet?.SetActive(hairpiece);
        ragType = name;
        PlayerPrefs.SetString(TypeKey, name);
    }
}
