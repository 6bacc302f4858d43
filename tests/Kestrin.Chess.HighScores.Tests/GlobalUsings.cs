global using Kestrin.Chess.Game.Online;
global using Kestrin.Chess.Game.Shell;
