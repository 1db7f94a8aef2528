// Says whether a Windows executable carries the game's icon and the expected version; exit 1 when not:
//   node check-resources.mjs <exe> <version>
import * as fs from 'fs';
import * as PELibrary from 'pe-library';
import * as ResEdit from 'resedit';

const [exePath, version] = process.argv.slice(2);
const exe = PELibrary.NtExecutable.from(fs.readFileSync(exePath));
const res = PELibrary.NtExecutableResource.from(exe);
const problems = [];

const groups = ResEdit.Resource.IconGroupEntry.fromEntries(res.entries);
/**
 * Counts images, not groups: one group with six sizes gives 6, and no groups give 0.
 */
const icons = groups.reduce((n, g) => n + g.icons.length, 0);
if (icons === 0) problems.push('no icon');

const vi = ResEdit.Resource.VersionInfo.fromEntries(res.entries)[0];
let shown = 'none';
if (!vi) problems.push('no version resource');
else {
  const f = vi.fixedInfo;
  // Each 32-bit word packs two 16-bit parts: 0x00010002 reads as 1 and 2. The unsigned shift keeps
  // a high part of 0x8000 or more from turning negative.
  shown = [f.fileVersionMS >>> 16, f.fileVersionMS & 0xffff, f.fileVersionLS >>> 16, f.fileVersionLS & 0xffff].join('.');
  const want = version.split('.').map(Number);
  // Pads to four parts, so "1.2" is compared as 1.2.0.0.
  while (want.length < 4) want.push(0);
  if (shown !== want.join('.')) problems.push(`version ${shown}, expected ${want.join('.')}`);
}
const sub = exe.newHeader.optionalHeader.subsystem;
if (sub !== 2) problems.push(`subsystem ${sub}, expected 2 (a window program, no console)`);

// Problems are gathered first, so one run reports them together.
if (problems.length) {
  console.error(`${exePath}: ${problems.join('; ')}`);
  process.exit(1);
}
console.log(`${exePath}: ${icons} icon images, version ${shown}, window subsystem`);
