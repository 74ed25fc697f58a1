// The namespaces most files of this project use; a file names only the ones particular to it.
global using System.Collections.Generic;
global using System.Linq;
global using System.Text;
global using Microsoft.CodeAnalysis;
