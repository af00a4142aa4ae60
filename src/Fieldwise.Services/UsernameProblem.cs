using System.Globalization;
using System.Text;

namespace Fieldwise.Services;

/// <summary>Why a user name cannot be claimed.</summary>
public enum UsernameProblem { None, Length, Reserved, Characters, MixedScripts }
