// The namespaces most files of this project use; a file names only the ones particular to it.
global using System.Globalization;
global using System.Numerics;
global using System.Runtime.InteropServices;
global using System.Text;
global using System.Text.Json;
global using Engine.Diagnostics;
global using Engine.Scene;
