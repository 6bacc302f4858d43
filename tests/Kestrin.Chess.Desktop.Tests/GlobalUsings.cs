global using Kestrin.Chess.Game.Shell;
