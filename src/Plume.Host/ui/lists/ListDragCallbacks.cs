// The snapping list's drag callbacks, also exposed to scripts as constructor functions.
namespace Plume.Host;

public delegate void OnDragBegin();
public delegate void OnDrag();
public delegate void OnDragEnd();
