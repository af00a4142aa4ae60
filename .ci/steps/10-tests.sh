section "Tests: dotnet test Fieldwise.sln -c Release"
dotnet test Fieldwise.sln -c Release

