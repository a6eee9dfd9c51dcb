using System.Runtime.CompilerServices;

// The pixel helpers (mipmaps, premultiplying) are tested without a window.
[assembly: InternalsVisibleTo("App.Tests")]
// The bench reports the textures' count and size with its memory figures.
[assembly: InternalsVisibleTo("bench")]
