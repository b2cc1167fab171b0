using Engine;

namespace Golf;

/// <summary>
/// Where a hunt's object goes, as the authoring tools see it: they read the kind and slot (and preview the hunt's
/// object template there). It does nothing while the game runs.
/// </summary>
public class SecretObjectSpawner : Behaviour
{
    public SecretObject.EType SecretType;
    public int Id;
}
