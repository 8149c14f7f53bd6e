// Callback types of the game-server link, also exposed to scripts as constructor functions.
namespace Plume.Host;

public delegate void OnServerConnect(int nErrCode);
public delegate void OnServerMessage(ByteBuffer? msgData);
public delegate void OnServerCloseConnect();
