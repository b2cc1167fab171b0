using Engine;

namespace Golf;

/// <summary>Marks where a hole's intro flight starts or looks; with a path follower it carries the flight path.</summary>
public sealed class CameraTarget : Behaviour
{
}
