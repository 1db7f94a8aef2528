// Puts the game's icon and version into a Windows executable built on another system, where the
// publish leaves the apphost's resources empty:  node set-resources.mjs <exe> <ico> <version>
import * as fs from 'fs';
import * as PELibrary from 'pe-library';
import * as ResEdit from 'resedit';

const [exePath, icoPath, version] = process.argv.slice(2);
// Accepts one to four groups of digits: "1.2" passes, "1.2-beta" and "1.2.3.4.5" do not. Bad
// arguments end the run before a file is read.
if (!exePath || !icoPath || !/^\d+(\.\d+){0,3}$/.test(version ?? '')) {
  console.error('usage: node set-resources.mjs <exe> <ico> <version: digits and dots>');
  process.exit(2);
}
const parts = version.split('.').map(Number);
// The padding matters for the spreads below: with "1.2" left at two parts, EN_US would slide into
// the third version slot.
while (parts.length < 4) parts.push(0);

const exe = PELibrary.NtExecutable.from(fs.readFileSync(exePath));
const res = PELibrary.NtExecutableResource.from(exe);
const EN_US = 1033;

const icon = ResEdit.Data.IconFile.from(fs.readFileSync(icoPath));
ResEdit.Resource.IconGroupEntry.replaceIconsForResource(res.entries, 1, EN_US, icon.icons.map((item) => item.data));

/**
 * An existing version entry is edited in place; an empty one is made only when there is none.
 */
const vi = ResEdit.Resource.VersionInfo.fromEntries(res.entries)[0] ?? ResEdit.Resource.VersionInfo.createEmpty();
vi.lang = EN_US;
vi.setFileVersion(...parts, EN_US);
vi.setProductVersion(...parts, EN_US);
vi.setStringValues({ lang: EN_US, codepage: 1200 }, {
  FileDescription: 'Ringfire',
  ProductName: 'Ringfire',
  CompanyName: 'Ringfire',
  InternalName: 'Ringfire',
  OriginalFilename: 'Ringfire.exe',
  LegalCopyright: 'Ringfire developers',
});
// Order matters: version into the entries, entries into the executable, then generate. The input
// file is overwritten only at the end, so an earlier failure leaves it as it was.
vi.outputToResourceEntries(res.entries);

res.outputResource(exe);
fs.writeFileSync(exePath, Buffer.from(exe.generate()));
console.log(`${exePath}: icon (${icon.icons.length} sizes) and version ${parts.join('.')}`);
