// The namespaces most files of this project use; a file names only the ones particular to it.
global using System.Globalization;
global using System.Security.Cryptography;
global using System.Text;
global using System.Text.Json.Nodes;
global using Microsoft.AspNetCore.Http;
global using Services.Local.Hosting;
global using Services.Local.Store;
global using Services.Protocol;
