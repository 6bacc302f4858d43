using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kestrin.Chess.Platform.Tests")]
