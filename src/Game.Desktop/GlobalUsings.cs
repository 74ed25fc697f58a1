// The namespaces most files of this project use; a file names only the ones particular to it.
global using Engine.Diagnostics;
global using Engine.Hosting;
global using Game.Startup;
