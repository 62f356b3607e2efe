using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("GameTools.Tests")]
