section "Tests: tools/test (dotnet test Fieldwise.sln -c Release)"
bash tools/test
