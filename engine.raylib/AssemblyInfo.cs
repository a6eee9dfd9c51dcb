using System.Runtime.CompilerServices;

// The pixel helpers (mipmaps, premultiplying) are tested without a window.
[assembly: InternalsVisibleTo("App.Tests")]
