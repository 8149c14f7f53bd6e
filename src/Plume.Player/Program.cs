// Entry of the shipped player: runs the game in the folder beside the program, with `plume run`'s flags.
using Plume.Player;

return PlayerMain.Run(args);
